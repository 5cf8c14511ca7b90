namespace ConvoyRush.Game.Gameplay.Formation;

internal sealed partial class PlayerFormationController
{
    /// <summary>The bend sensors met by the last layout, in order, with their bulge scales.</summary>
    public SensorMap PartSensors => _partSensorList;

    /// <summary>
    /// Lays the whole column out again: each vehicle with middle segments is shown as back cap,
    /// middles and front cap, end to end ahead of the root control in configured order; vehicles
    /// without middles are hidden. Sideways positions are left to the follow.
    /// </summary>
    public void PlaceParts()
    {
        _totalCurrentPart = 0;
        _partSensorList.Clear();
        VehiclePartBehaviour previous = RootControl!;
        var offset = 0f;
        foreach (var config in VehicleConfigs)
        {
            var back = config.CurrentBack!;
            var front = config.CurrentFront!;
            if (config.CurrentMiddles.Count == 0)
            {
                back.SceneObject.SetActive(false);
                front.SceneObject.SetActive(false);
                continue;
            }
            var scale = config.Type is VehicleTypes.Scooter or VehicleTypes.Bike ? 2.0f : 1.4f;
            back.SceneObject.SetActive(true);
            front.SceneObject.SetActive(true);
            back.SetupPart(offset, previous);
            offset = back.OffsetFront;
            var last = back;
            // The bike's back cap has no front bend point of its own.
            if (config.Type != VehicleTypes.Bike)
                _partSensorList.Add(back.FrontSensor, scale);
            foreach (var middle in config.CurrentMiddles)
            {
                if (_totalCurrentPart == 0)
                    _rootPart = middle;
                _totalCurrentPart++;
                middle.SetupPart(offset, last);
                middle.Transform.Rotation = back.Transform.Rotation;
                offset = middle.OffsetFront;
                _partSensorList.Add(middle.BackSensor, scale);
                _partSensorList.Add(middle.FrontSensor, scale);
                last = middle;
            }
            front.SetupPart(offset, last);
            previous = front;
            offset = front.OffsetFront;
            _partSensorList.Add(front.BackSensor, scale);
        }
    }

    /// <summary>Runs the bulge wave over the sensors of the current layout, front end first.</summary>
    private void ScaleEffect() => _bulgeWave.Start(_partSensorList, World.Time.FrameCount);
}
