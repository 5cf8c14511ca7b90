using System.Numerics;
using ConvoyRush.Game.Gameplay.Collisions;
using ConvoyRush.Game.Gameplay.Formation;

namespace ConvoyRush.Game.Flow.Levels;

/// <summary>Checks a parsed level: required fields, known templates and vehicle types, sensible numbers.</summary>
internal sealed class LevelValidator(string file, Func<string, bool> templateExists)
{
    public void Check(LevelFile level)
    {
        var sky = Require(level.Sky, "sky");
        Require(sky.Top, "sky.top");
        Require(sky.Bottom, "sky.bottom");
        Positive(level.Road.Width, "road.width");

        var formation = Require(level.Formation, "formation");
        CheckFormation(formation);
        var finish = Require(level.Finish, "finish");
        var finishZ = Require(finish.Position, "finish.position").Z;
        Template(finish.SegmentTemplate, "finish.segmentTemplate");
        if (finish.FloorColors.Count == 0)
            Fail("finish.floorColors", "at least one floor colour is needed");
        Require(finish.FlashColor, "finish.flashColor");
        Positive(finish.SegmentOffset, "finish.segmentOffset");
        if (finish.StartCount < 1)
            Fail("finish.startCount", $"must be at least 1, not {finish.StartCount}");

        for (var i = 0; i < level.Parts.Count; i++)
            CheckPart(level.Parts[i], $"parts[{i}]", formation, finishZ);
        for (var i = 0; i < level.Obstacles.Count; i++)
            CheckObstacle(level.Obstacles[i], $"obstacles[{i}]", finishZ);
        for (var i = 0; i < level.Deposits.Count; i++)
            CheckDeposit(level.Deposits[i], $"deposits[{i}]", finishZ);
        for (var i = 0; i < level.Gates.Count; i++)
        {
            var gate = level.Gates[i];
            var field = $"gates[{i}]";
            Template(gate.Template, field + ".template");
            BeforeFinish(Require(gate.Position, field + ".position"), field + ".position", finishZ);
            Positive(gate.Width, field + ".width");
        }
    }

    private void CheckFormation(FormationSettings formation)
    {
        if (formation.Vehicles.Count == 0)
            Fail("formation.vehicles", "at least one vehicle is needed");
        var seen = new HashSet<VehicleTypes>();
        for (var i = 0; i < formation.Vehicles.Count; i++)
        {
            var vehicle = formation.Vehicles[i];
            var field = $"formation.vehicles[{i}]";
            var type = Require(vehicle.Type, field + ".type");
            if (!seen.Add(type))
                Fail(field + ".type", $"{type} is listed twice; each vehicle type may appear once");
            Template(Require(vehicle.Front, field + ".front"), field + ".front");
            Template(Require(vehicle.Middle, field + ".middle"), field + ".middle");
            Template(Require(vehicle.Back, field + ".back"), field + ".back");
            Positive(vehicle.OffsetBack, field + ".offsetBack");
            Positive(vehicle.OffsetFront, field + ".offsetFront");
        }
        if (!(formation.SmoothTime >= 0f))
            Fail("formation.smoothTime", "must be 0 or more");
        Positive(formation.Speed, "formation.speed");
        if (!(formation.MoveRange >= 0f))
            Fail("formation.moveRange", "must be 0 or more");
        if (!float.IsFinite(formation.InputSensitivity))
            Fail("formation.inputSensitivity", "must be a number");
    }

    private void CheckPart(LoosePartEntry part, string field, FormationSettings formation, float finishZ)
    {
        var type = Require(part.Type, field + ".type");
        if (!formation.Vehicles.Exists(v => v.Type == type))
            Fail(field + ".type", $"the formation has no {type} vehicle to take this part");
        var position = Require(part.Position, field + ".position");
        if (part.Count < 1)
            Fail(field + ".count", $"must be at least 1, not {part.Count}");
        BeforeFinish(position + part.Step * (part.Count - 1), field + ".position", finishZ);
    }

    private void CheckObstacle(ObstacleEntry obstacle, string field, float finishZ)
    {
        Template(Require(obstacle.Template, field + ".template"), field + ".template");
        BeforeFinish(Require(obstacle.Position, field + ".position"), field + ".position", finishZ);
        if (obstacle.Type != ObstacleType.Dynamic)
            return;
        BeforeFinish(Require(obstacle.SecondPosition, field + ".secondPosition"), field + ".secondPosition", finishZ);
        Positive(obstacle.Duration, field + ".duration");
    }

    private void CheckDeposit(DepositEntry deposit, string field, float finishZ)
    {
        Template(deposit.Template, field + ".template");
        BeforeFinish(Require(deposit.Position, field + ".position"), field + ".position", finishZ);
        if (deposit.BankLimit < 1)
            Fail(field + ".bankLimit", $"must be at least 1, not {deposit.BankLimit}");
        if (deposit.Spots is { } spots && spots.Count < deposit.BankLimit)
            Fail(field + ".spots", $"has {spots.Count} landing spots but the bank limit is {deposit.BankLimit}");
    }

    private void BeforeFinish(Vector3 position, string field, float finishZ)
    {
        if (position.Z >= finishZ)
            Fail(field, $"lies at Z {position.Z}, on or beyond the finish line at Z {finishZ}");
    }

    private void Template(string name, string field)
    {
        if (!templateExists(name))
            Fail(field, $"unknown template '{name}'");
    }

    private void Positive(float value, string field)
    {
        if (!(value > 0f) || !float.IsFinite(value))
            Fail(field, $"must be a number above 0, not {value}");
    }

    private T Require<T>(T? value, string field) where T : class => value ?? throw Missing(field);

    private T Require<T>(T? value, string field) where T : struct => value ?? throw Missing(field);

    private LevelFileException Missing(string field) => new(file, field, "required field is missing");

    private void Fail(string field, string problem) => throw new LevelFileException(file, field, problem);
}
