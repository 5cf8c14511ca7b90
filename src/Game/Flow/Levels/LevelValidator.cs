/*
 * Checks the values of a parsed level and stops at the first problem by throwing a
 * LevelFileException, so the order of the checks decides which problem is reported. Check first
 * tests the sky, road, formation and finish, then walks the parts, obstacles, deposits and gates.
 * The formation and finish must come before the lists, because parts are matched against the
 * formation's vehicles and positions are held before the finish's Z. Template names are not judged
 * here but added to the shared TemplateNames, whose own Check runs later. The level itself is only
 * read.
 */
using System.Globalization;
using System.Numerics;
using ConvoyRush.Game.Gameplay.Collisions;
using ConvoyRush.Game.Gameplay.Formation;
using ConvoyRush.Game.Gameplay.Looks;
using static ConvoyRush.Game.Flow.Levels.LevelLimits;

namespace ConvoyRush.Game.Flow.Levels;

/// <summary>
/// Checks a parsed level: required fields, vehicle types, and every count, distance, size, speed and
/// duration within <see cref="LevelLimits"/>, so that building it cannot run away. A problem names the
/// field, the value and the limit it broke. Template names go to <paramref name="templates"/>, to be
/// checked against the world's templates once there is a world to ask.
/// </summary>
internal sealed class LevelValidator(string file, TemplateNames templates)
{
    public void Check(LevelFile level)
    {
        var sky = Require(level.Sky, "sky");
        Require(sky.Top, "sky.top");
        Require(sky.Bottom, "sky.bottom");
        Above(level.Road.Width, 0f, MaxRoadWidth, "road.width");

        var formation = Require(level.Formation, "formation");
        CheckFormation(formation);
        // Runs after CheckFormation because it calculates with the move range, which must already
        // be known to lie within its limits.
        var finishZ = CheckFinish(Require(level.Finish, "finish"), level.Road, formation);

        // The list size is tested before the loop, so an oversized list is refused without
        // visiting its entries.
        ListSize(level.Parts.Count, MaxPartRows, "parts", "rows of parts");
        var looseParts = 0;
        for (var i = 0; i < level.Parts.Count; i++)
            looseParts += CheckPart(Entry(level.Parts[i], $"parts[{i}]"), $"parts[{i}]", formation, finishZ);
        // Rows that are each within their limit can still add up to too many: six rows of 100 pass
        // one by one but place 600. With at most 100 rows of 100, the sum stays at or below 10,000
        // and cannot overflow.
        if (looseParts > MaxLooseParts)
            Fail("parts", $"places {looseParts} loose parts in all; the limit is {MaxLooseParts}");
        ListSize(level.Obstacles.Count, MaxObstacles, "obstacles", "obstacles");
        for (var i = 0; i < level.Obstacles.Count; i++)
            CheckObstacle(Entry(level.Obstacles[i], $"obstacles[{i}]"), $"obstacles[{i}]", finishZ);
        ListSize(level.Deposits.Count, MaxDeposits, "deposits", "deposits");
        for (var i = 0; i < level.Deposits.Count; i++)
            CheckDeposit(Entry(level.Deposits[i], $"deposits[{i}]"), $"deposits[{i}]", finishZ);
        ListSize(level.Gates.Count, MaxGates, "gates", "gates");
        for (var i = 0; i < level.Gates.Count; i++)
        {
            var field = $"gates[{i}]";
            var gate = Entry(level.Gates[i], field);
            Template(gate.Template, field + ".template", TemplateKind.Gate);
            Position(Require(gate.Position, field + ".position"), field + ".position", finishZ);
            Above(gate.Width, 0f, MaxGateWidth, field + ".width");
        }
    }

    private void CheckFormation(FormationSettings formation)
    {
        if (formation.Vehicles.Count == 0)
            Fail("formation.vehicles", "at least one vehicle is needed");
        var seen = new HashSet<VehicleTypes>();
        for (var i = 0; i < formation.Vehicles.Count; i++)
        {
            var field = $"formation.vehicles[{i}]";
            var vehicle = Entry(formation.Vehicles[i], field);
            var type = Require(vehicle.Type, field + ".type");
            // Add returns false for a type already in the set. This also bounds the list, which
            // has no size check of its own: it can never pass with more entries than there are
            // vehicle types.
            if (!seen.Add(type))
                Fail(field + ".type", $"{type} is listed twice; each vehicle type may appear once");
            Template(Require(vehicle.Front, field + ".front"), field + ".front", TemplateKind.FrontSegment);
            Template(Require(vehicle.Middle, field + ".middle"), field + ".middle", TemplateKind.MiddleSegment);
            Template(Require(vehicle.Back, field + ".back"), field + ".back", TemplateKind.BackSegment);
            Above(vehicle.OffsetBack, 0f, MaxVehicleOffset, field + ".offsetBack");
            Above(vehicle.OffsetFront, 0f, MaxVehicleOffset, field + ".offsetFront");
        }
        Within(formation.SmoothTime, 0f, MaxSmoothTime, "formation.smoothTime");
        Within(formation.Speed, MinSpeed, MaxSpeed, "formation.speed");
        Within(formation.MoveRange, 0f, MaxMoveRange, "formation.moveRange");
        // The range is symmetric, so a negative sensitivity is accepted, unlike the other settings
        // here.
        Within(formation.InputSensitivity, -MaxInputSensitivity, MaxInputSensitivity, "formation.inputSensitivity");
    }

    /// <summary>Checks the finish and returns its Z, the line everything else must lie before.</summary>
    private float CheckFinish(FinishSettings finish, RoadSettings road, FormationSettings formation)
    {
        var position = Require(finish.Position, "finish.position");
        // The range is written as a negated "inside" test, here and in the other float checks,
        // because every ordered comparison with NaN is false. Testing for "below or above" would
        // let NaN through.
        if (!(position.Z >= MinFinishZ && position.Z <= MaxFinishZ))
            Fail("finish.position", $"Z {Text(position.Z)} must be from {Text(MinFinishZ)} (ahead of the start) to {Text(MaxFinishZ)}");
        // The column drives on the road within ±moveRange of the middle; a finish line it can pass
        // beside or under would leave the level without an end.
        if (!(MathF.Abs(position.Y) <= MaxFinishHeight))
            Fail("finish.position", $"Y {Text(position.Y)} must be within ±{Text(MaxFinishHeight)} of the road, where the column drives");
        // How far the finish line may sit off centre and still span the steering range. Road width
        // 10 and move range 6 give 5 + 4 - 6 = 3, so X may be from -3 to 3. Move range 10 gives
        // -1: no X would do, and the message asks for a width of at least 2 * (10 - 4) = 12.
        var reach = road.Width * 0.5f + FinishOverhang - formation.MoveRange;
        // Tested before X, so that a road too narrow for any finish position is reported as
        // road.width and not blamed on the position.
        if (!(reach >= 0f))
            Fail("road.width", $"{Text(road.Width)} is too narrow for formation.moveRange {Text(formation.MoveRange)}: the finish line (road.width / 2 + {Text(FinishOverhang)}) must span every place the column can steer to, so road.width must be at least {Text(2f * (formation.MoveRange - FinishOverhang))}");
        if (!(MathF.Abs(position.X) <= reach))
            Fail("finish.position", $"X {Text(position.X)} must be within ±{Text(reach)}, so the line spans every place the column can steer to (road.width / 2 + {Text(FinishOverhang)} - formation.moveRange)");
        Template(finish.SegmentTemplate, "finish.segmentTemplate", TemplateKind.FinishSegment);
        if (finish.FloorColors.Count == 0)
            Fail("finish.floorColors", "at least one floor colour is needed");
        ListSize(finish.FloorColors.Count, MaxFloorColors, "finish.floorColors", "colours");
        Require(finish.FlashColor, "finish.flashColor");
        Within(finish.SegmentOffset, MinSegmentOffset, MaxSegmentOffset, "finish.segmentOffset");
        Count(finish.StartCount, 1, MaxStartCount, "finish.startCount");
        // By now Z is known to be a finite number from MinFinishZ to MaxFinishZ, so callers can
        // use it as an upper bound for positions.
        return position.Z;
    }

    /// <summary>Checks one row of loose parts and returns how many it places.</summary>
    private int CheckPart(LoosePartEntry part, string field, FormationSettings formation, float finishZ)
    {
        var type = Require(part.Type, field + ".type");
        // Reads the vehicles without null checks, which relies on CheckFormation having refused
        // null entries already.
        if (!formation.Vehicles.Exists(v => v.Type == type))
            Fail(field + ".type", $"the formation has no {type} vehicle to take this part");
        var position = Require(part.Position, field + ".position");
        // The count is checked before it is used to work out the last part's place, so the
        // multiplier below is from 0 to 99.
        Count(part.Count, 1, MaxPartsPerRow, field + ".count");
        // Checking both ends covers an evenly spaced row, since the allowed space is a box. From Z
        // 50 with a Z step of 10 and a count of 5, the last part lies at Z 90, which a finish at
        // 90 refuses and one at 91 accepts.
        Position(position, field + ".position", finishZ);
        // The last part of the row must lie where the first may.
        Position(position + part.Step * (part.Count - 1), field + ".step", finishZ);
        return part.Count;
    }

    private void CheckObstacle(ObstacleEntry obstacle, string field, float finishZ)
    {
        Template(Require(obstacle.Template, field + ".template"), field + ".template", TemplateKind.Obstacle);
        Position(Require(obstacle.Position, field + ".position"), field + ".position", finishZ);
        // Only a Dynamic obstacle needs a second position and a duration; for other types both are
        // left unchecked, even when the file gives them.
        if (obstacle.Type != ObstacleType.Dynamic)
            return;
        Position(Require(obstacle.SecondPosition, field + ".secondPosition"), field + ".secondPosition", finishZ);
        Within(obstacle.Duration, MinObstacleDuration, MaxObstacleDuration, field + ".duration");
    }

    private void CheckDeposit(DepositEntry deposit, string field, float finishZ)
    {
        Template(deposit.Template, field + ".template", TemplateKind.Deposit);
        Position(Require(deposit.Position, field + ".position"), field + ".position", finishZ);
        Count(deposit.BankLimit, 1, MaxBankLimit, field + ".bankLimit");
        // Spots are optional, and null skips these checks. A list that is given needs at least as
        // many spots as the bank limit: with a limit of 10, 9 spots are refused and 12 are
        // accepted.
        if (deposit.Spots is { } spots)
        {
            ListSize(spots.Count, MaxSpots, field + ".spots", "landing spots");
            if (spots.Count < deposit.BankLimit)
                Fail(field + ".spots", $"has {spots.Count} landing spots but the bank limit is {deposit.BankLimit}");
            // Spots are checked as displacements, so their Z is held within ±MaxSideways and not
            // compared with the finish.
            for (var i = 0; i < spots.Count; i++)
                Offset(spots[i], $"{field}.spots[{i}]");
        }
        if (deposit.FullOffset is { } offset)
            Offset(offset, field + ".fullOffset");
    }

    /// <summary>A place in the level: X and Y within ±<see cref="MaxSideways"/>, Z from <see cref="MinZ"/> to before the finish.</summary>
    private void Position(Vector3 position, string field, float finishZ)
    {
        // Z is zeroed so that Offset judges only X and Y. A valid Z can reach into the thousands,
        // far beyond the sideways limit, and has its own bounds below.
        Offset(position with { Z = 0f }, field);
        if (!(position.Z >= MinZ))
            Fail(field, $"Z {Text(position.Z)} is below the limit of {Text(MinZ)}");
        if (!(position.Z < finishZ))
            Fail(field, $"lies at Z {Text(position.Z)}, on or beyond the finish line at Z {Text(finishZ)}");
    }

    /// <summary>A displacement: every coordinate within ±<see cref="MaxSideways"/>.</summary>
    private void Offset(Vector3 offset, string field)
    {
        // The order must match the letters of "XYZ", which the message indexes with the same axis
        // number.
        Span<float> values = [offset.X, offset.Y, offset.Z];
        for (var axis = 0; axis < 3; axis++)
        {
            if (!(MathF.Abs(values[axis]) <= MaxSideways))
                Fail(field, $"{"XYZ"[axis]} {Text(values[axis])} is outside the limit of ±{Text(MaxSideways)}");
        }
    }

    /// <summary>
    /// Records the use without failing, even for an unknown name. Names gathered before a later
    /// failure are still checked first by LevelFiles and LevelLoader, so moving a call to this
    /// method can change which problem is reported.
    /// </summary>
    private void Template(string name, string field, TemplateKind kind) => templates.Add(file, field, name, kind);

    private void Count(int value, int min, int max, string field)
    {
        if (value < min || value > max)
            Fail(field, $"must be from {min} to {max}, not {value}");
    }

    /// <summary>
    /// Sets an upper limit only, so an empty list passes; lists that need an entry, such as the
    /// floor colours, test for zero themselves.
    /// </summary>
    private void ListSize(int count, int max, string field, string what)
    {
        if (count > max)
            Fail(field, $"has {count} {what}; the limit is {max}");
    }

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    private void Within(float value, float min, float max, string field)
    {
        if (!(value >= min && value <= max))
            Fail(field, $"must be a number from {Text(min)} to {Text(max)}, not {Text(value)}");
    }

    /// <summary>A number above <paramref name="min"/> and at most <paramref name="max"/>.</summary>
    private void Above(float value, float min, float max, string field)
    {
        if (!(value > min && value <= max))
            Fail(field, $"must be a number above {Text(min)} and at most {Text(max)}, not {Text(value)}");
    }

    /// <summary>
    /// The invariant culture keeps the decimal point in messages, so 0.5 does not become "0,5" on
    /// some systems.
    /// </summary>
    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);

    private T Require<T>(T? value, string field) where T : class => value ?? throw Missing(field);

    /// <summary>
    /// Unwraps the nullable value, so callers go on with a plain one. A position left out is null
    /// and refused, while [0, 0, 0] counts as given.
    /// </summary>
    private T Require<T>(T? value, string field) where T : struct => value ?? throw Missing(field);

    private LevelFileException Missing(string field) => new(file, field, "required field is missing");

    /// <summary>An element of a list, which may not be null.</summary>
    private T Entry<T>(T? value, string field) where T : class => value ?? throw new LevelFileException(file, field, "null is not allowed here; give an entry or remove it");

    /// <summary>
    /// Never returns normally, so code after a failed test can rely on the value having passed.
    /// </summary>
    private void Fail(string field, string problem) => throw new LevelFileException(file, field, problem);
}
