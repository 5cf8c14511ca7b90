using System.Collections;
using System.Numerics;
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Routines;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Engine.Tweening;
using ConvoyRush.Game.Feel;
using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Flow.Player;
using ConvoyRush.Game.Gameplay.Deposits;
using ConvoyRush.Game.Gameplay.Finish;
using ConvoyRush.Game.Gameplay.Movement;
using ConvoyRush.Game.Screens.Upgrades;

namespace ConvoyRush.Game.Gameplay.Formation;

/// <summary>
/// The column of vehicle segments the player drives: creates the caps, adds, removes, deposits and
/// upgrades middle segments, lays the whole column out after every change, runs the sideways follow
/// each frame, plays the bulge wave on a collected part, and runs the finish sequence.
/// </summary>
internal sealed partial class PlayerFormationController : Component
{

    private readonly SensorMap _partSensorList = new();
    private readonly BulgeWave _bulgeWave = new();
    private readonly List<SceneObject> _disableObjectsOnFinish = [];
    private float _smoothTime = 0.03f;
    private float _currentSmoothTime;
    private int _totalCurrentPart;
    private VehiclePartBehaviour? _rootPart;
    private MovementController? _movementController;
    private FinishController? _finishController;
    private bool _finishReached;
    private bool _subscribed;
    private Action? _placeParts;
    private Action? _finishSendFinishPos;

    /// <summary>
    /// Middle segments built for each vehicle when the formation starts, so that upgrades and the
    /// parts returned at the finish take a ready segment instead of building one mid-run. A spare is
    /// used once, exactly as a newly built segment would be; when they run out, segments are built.
    /// </summary>
    public int SparesPerVehicle { get; set; }

    /// <summary>The vehicles in column order, starting at the root.</summary>
    public List<VehicleConfig> VehicleConfigs { get; } = [];

    /// <summary>The steering holder the column hangs from; moved sideways by the movement component.</summary>
    public VehiclePartBehaviour? RootControl { get; set; }

    /// <summary>Sideways follow smoothing, and the delay before a re-layout after a loss or deposit.</summary>
    public float SmoothTime
    {
        get => _smoothTime;
        set => _smoothTime = value;
    }

    /// <summary>Objects switched off when the finish is reached.</summary>
    public List<SceneObject> DisableObjectsOnFinish => _disableObjectsOnFinish;

    /// <summary>Middle segments counted at the last layout.</summary>
    public int TotalCurrentPart => _totalCurrentPart;

    /// <summary>The first middle segment placed at the last layout; obstacles cannot remove it.</summary>
    public VehiclePartBehaviour? RootPart => _rootPart;

    public bool IsFinishReached => _finishReached;

    /// <summary>Middle segments in the column right now.</summary>
    public int MiddleCount
    {
        get
        {
            var count = 0;
            foreach (var config in VehicleConfigs)
                count += config.CurrentMiddles.Count;
            return count;
        }
    }

    protected override void Start()
    {
        _placeParts = PlaceParts;
        _finishSendFinishPos = FinishSendFinishPos;
        _movementController = GetComponent<MovementController>();
        SpawnFrontsAndBacks();
        BuildSpares();
        var vehicleLevel = PlayerData.Instance.VehicleLevel;
        for (var i = 0; i < vehicleLevel; i++)
            AddPart(VehicleTypes.Bike);
        UpgradeButtonElement.Upgraded += OnVehicleUpgrade;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!_subscribed)
            return;
        UpgradeButtonElement.Upgraded -= OnVehicleUpgrade;
        _subscribed = false;
    }

    protected override void Update()
    {
        _currentSmoothTime = _smoothTime;
        foreach (var config in VehicleConfigs)
        {
            if (config.CurrentMiddles.Count == 0)
                continue;
            config.CurrentBack?.UpdatePos(_currentSmoothTime);
            foreach (var middle in config.CurrentMiddles)
                middle.UpdatePos(_currentSmoothTime);
            config.CurrentFront?.UpdatePos(_currentSmoothTime);
        }
        _bulgeWave.Step(World.Time.DeltaTime, World.Time.FrameCount);
    }

    private void SpawnFrontsAndBacks()
    {
        foreach (var config in VehicleConfigs)
        {
            config.CurrentFront = Spawn(config, config.FrontTemplate);
            config.CurrentBack = Spawn(config, config.BackTemplate);
            config.CurrentFront.SceneObject.SetActive(false);
            config.CurrentBack.SceneObject.SetActive(false);
            if (config.Type == VehicleTypes.Plane)
            {
                // Tilted nose up, so the column climbs through the plane.
                var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -15f * MathUtil.Deg2Rad);
                config.CurrentBack.Transform.LocalRotation *= tilt;
                config.CurrentFront.Transform.LocalRotation *= tilt;
            }
        }
    }

    private void BuildSpares()
    {
        if (SparesPerVehicle <= 0)
            return;
        // Two bend sensors per middle and one per cap; the spares bound how long the column gets.
        var sensors = 2 * (SparesPerVehicle + VehicleConfigs.Count);
        _partSensorList.EnsureCapacity(sensors);
        _bulgeWave.EnsureCapacity(sensors);
        foreach (var config in VehicleConfigs)
            config.CurrentMiddles.EnsureCapacity(SparesPerVehicle);
        // Spares and collected parts all end up riding under the formation.
        Transform.EnsureChildCapacity(Transform.ChildCount + SparesPerVehicle * VehicleConfigs.Count);
        // Kept under a switched-off holder, so no spare wakes before it is taken.
        var holder = World.CreateObject("Spare parts", Transform);
        holder.SetActive(false);
        foreach (var config in VehicleConfigs)
        {
            for (var i = 0; i < SparesPerVehicle; i++)
            {
                var part = Spawn(config, config.MiddleTemplate, holder.Transform);
                part.SceneObject.SetActive(false);
                config.SpareMiddles.Push(part);
            }
        }
    }

    /// <summary>A new middle segment for <paramref name="config"/>: a spare when one is left, placed as a newly built one would be.</summary>
    private VehiclePartBehaviour SpawnMiddle(VehicleConfig config)
    {
        if (!config.SpareMiddles.TryPop(out var part))
            return Spawn(config, config.MiddleTemplate);
        var obj = part.SceneObject;
        obj.Transform.SetParent(Transform, keepWorldPosition: false);
        obj.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        obj.SetActive(true);
        return part;
    }

    private VehiclePartBehaviour Spawn(VehicleConfig config, string template, Transform? parent = null)
    {
        var obj = World.Instantiate(template, Vector3.Zero, Quaternion.Identity, parent ?? Transform);
        var part = obj.GetComponent<VehiclePartBehaviour>()
            ?? throw new InvalidOperationException($"Template '{template}' has no {nameof(VehiclePartBehaviour)}.");
        config.ApplyOffsets(part);
        return part;
    }

    private void OnVehicleUpgrade(UpgradeButtonElement.UpgradeTypes type)
    {
        if (type == UpgradeButtonElement.UpgradeTypes.Vehicle)
            AddPart(VehicleTypes.Bike);
    }

    /// <summary>Adds a new middle segment of <paramref name="type"/> to its vehicle and lays the column out.</summary>
    public void AddPart(VehicleTypes type)
    {
        CreateMiddles(type);
        PlaceParts();
    }

    private void CreateMiddles(VehicleTypes type)
    {
        foreach (var config in VehicleConfigs)
        {
            if (config.Type != type)
                continue;
            var part = SpawnMiddle(config);
            MoveToX(part, RootControl!.Transform.Position.X);
            part.Transform.Rotation = config.CurrentBack!.Transform.Rotation;
            config.CurrentMiddles.Add(part);
        }
    }

    /// <summary>Takes a collected loose part (already moved under the formation) into its vehicle.</summary>
    public void AddPart(VehiclePartBehaviour part)
    {
        foreach (var config in VehicleConfigs)
        {
            if (config.Type != part.Type)
                continue;
            MoveToX(part, config.CurrentFront!.Transform.Position.X);
            part.Transform.Rotation = config.CurrentBack!.Transform.Rotation;
            config.CurrentMiddles.Add(part);
        }
        PlaceParts();
        ScaleEffect();
    }

    /// <summary>
    /// True for a middle segment of the column. The caps ride through gates, deposits and obstacles
    /// with the column but are never upgraded, handed over or knocked out themselves: that would
    /// leave a vehicle without its cap.
    /// </summary>
    public bool IsMiddle(VehiclePartBehaviour part)
    {
        foreach (var config in VehicleConfigs)
        {
            if (config.Type == part.Type && config.CurrentMiddles.Contains(part))
                return true;
        }
        return false;
    }

    private static void MoveToX(VehiclePartBehaviour part, float x)
    {
        var position = part.Transform.Position;
        position.X = x;
        part.Transform.Position = position;
    }

    /// <summary>The next vehicle type in the upgrade order; none after the plane.</summary>
    public static VehicleTypes? GetUpgradeType(VehicleTypes type) => type switch
    {
        VehicleTypes.Scooter => VehicleTypes.Bike,
        VehicleTypes.Bike => VehicleTypes.Car,
        VehicleTypes.Car => VehicleTypes.Plane,
        _ => null,
    };

    /// <summary>Replaces <paramref name="part"/> by a new segment of the next type; a plane stays as it is.</summary>
    public void UpgradePart(VehiclePartBehaviour part)
    {
        if (GetUpgradeType(part.Type) is not { } next || !IsMiddle(part))
            return;
        GameAudio.Play(GameSound.GateUpgrade);
        CameraShake.Kick();
        CreateMiddles(next);
        foreach (var config in VehicleConfigs)
        {
            if (config.Type != part.Type)
                continue;
            config.CurrentMiddles.Remove(part);
            part.Disconnect();
            part.SceneObject.Destroy();
        }
        PlaceParts();
    }

    /// <summary>
    /// Lets <paramref name="part"/> go into a deposit; false when it is the column's last part, which
    /// the column keeps.
    /// </summary>
    public bool DepositParts(VehiclePartBehaviour part)
    {
        // Counted live rather than from the last layout: two parts handed over before the delayed
        // re-layout must not empty the column between them.
        if (MiddleCount < 2 || !IsMiddle(part))
            return false;
        foreach (var config in VehicleConfigs)
        {
            if (config.Type != part.Type)
                continue;
            config.CurrentMiddles.Remove(part);
            part.Disconnect();
        }
        SchedulePlaceParts();
        return true;
    }

    /// <summary>
    /// An obstacle hit <paramref name="part"/>: a soft hit knocks it out as a loose part; a destroying
    /// hit removes it and cuts the column there, dropping every segment further along as loose parts.
    /// The first-placed part is never removed.
    /// </summary>
    public void RemoveParts(VehiclePartBehaviour part, bool isDestroys)
    {
        if (part == _rootPart || !IsMiddle(part))
            return;
        GameAudio.Play(GameSound.PartLost);
        CameraShake.Hit();
        var cut = false;
        foreach (var config in VehicleConfigs)
        {
            if (cut && config.CurrentMiddles.Count > 0)
            {
                foreach (var middle in config.CurrentMiddles)
                    Drop(middle);
                config.CurrentMiddles.Clear();
            }
            if (config.Type != part.Type)
                continue;
            var index = -1;
            if (isDestroys)
            {
                index = config.CurrentMiddles.IndexOf(part);
                part.CollisionBehaviour?.DestroyPart();
                cut = true;
            }
            else
                part.CollisionBehaviour?.PartToCollectible();
            config.CurrentMiddles.Remove(part);
            part.Disconnect();
            if (index >= 0)
            {
                // Segments that came after the destroyed one in this vehicle fall out with the cut.
                for (var i = index; i < config.CurrentMiddles.Count; i++)
                    Drop(config.CurrentMiddles[i]);
                config.CurrentMiddles.RemoveRange(index, config.CurrentMiddles.Count - index);
            }
        }
        SchedulePlaceParts();
    }

    private static void Drop(VehiclePartBehaviour part)
    {
        part.CollisionBehaviour?.PartToCollectible();
        part.Disconnect();
    }

    private void SchedulePlaceParts() =>
        World.Tweens.DelayedCall(_smoothTime, _placeParts!, ignoreTimeScale: true).SetTarget(this).SetRecyclable();

    /// <summary>Starts the finish sequence, once: level the planes, stop the middles' contacts and drive onto the finish.</summary>
    public void FinishReached(FinishController finish)
    {
        if (_finishReached)
            return;
        _finishReached = true;
        World.Log.Info("finish");
        foreach (var obj in _disableObjectsOnFinish)
            obj.SetActive(false);
        _finishController = finish;
        foreach (var config in VehicleConfigs)
        {
            if (config.CurrentBack is { } back)
                back.Transform.LocalRotateTo(Quaternion.Identity, 5f).SetRecyclable();
            if (config.CurrentFront is { } front)
                front.Transform.LocalRotateTo(Quaternion.Identity, 5f).SetRecyclable();
            foreach (var middle in config.CurrentMiddles)
            {
                if (middle.CollisionBehaviour is { } collision)
                    collision.Enabled = false;
            }
        }
        _movementController?.FinishMove(finish, _finishSendFinishPos!, _placeParts!);
        PlaceParts();
    }

    /// <summary>Brings back the parts left in the deposits, then the finish strip takes the column.</summary>
    private void FinishSendFinishPos()
    {
        var deposits = DepositController.Instance;
        foreach (var config in VehicleConfigs)
        {
            var held = deposits?.VehicleCount(config.Type) ?? 0;
            for (var added = 0; added < held; added++)
                AddPart(config.Type);
        }
        _finishController?.PlayerOnFinish(FormationLength(), _placeParts!);
    }

    /// <summary>How far the column reaches along the formation's local Z: the furthest shown front cap plus its front offset.</summary>
    public float FormationLength()
    {
        var length = 0f;
        foreach (var config in VehicleConfigs)
        {
            var front = config.CurrentFront;
            if (front is not null && front.SceneObject.ActiveSelf && front.Transform.LocalPosition.Z > length)
                length = front.Transform.LocalPosition.Z + front.OffsetFront;
        }
        return length;
    }
}
