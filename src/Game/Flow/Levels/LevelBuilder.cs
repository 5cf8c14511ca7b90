/*
 * Turns the values of one level file into live scene objects under a single root, and returns the
 * level component, which LevelSceneDirector then initializes. Build is the way in and fixes the
 * order: the formation comes first because the following camera needs its camera target, and that
 * camera comes before the finish, whose controller receives both shots. The Build… helpers each
 * add one kind of piece below the root and hand over settings and references. No state is kept
 * between calls. The null-forgiving operators throughout rest on LevelLoader having checked the
 * file, so an unchecked one would fail here half way through.
 */
using System.Numerics;
using ConvoyRush.Engine;
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Physics;
using ConvoyRush.Engine.Rendering;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Engine.Tweening;
using ConvoyRush.Game.Flow.Player;
using ConvoyRush.Game.Gameplay.Collisions;
using ConvoyRush.Game.Gameplay.Deposits;
using ConvoyRush.Game.Gameplay.Finish;
using ConvoyRush.Game.Gameplay.Formation;
using ConvoyRush.Game.Gameplay.Looks;
using ConvoyRush.Game.Gameplay.Movement;

namespace ConvoyRush.Game.Flow.Levels;

/// <summary>
/// Builds a checked level file into the level object: the road and scenery, the formation with its
/// root control and cameras, the loose parts, obstacles, deposits, gates and the finish. The level's
/// own components wake first, so the parts inside find the formation through <see cref="LevelBehaviour.Player"/>.
/// </summary>
internal static class LevelBuilder
{
    /// <summary>Where the following camera sits relative to the formation, and where it looks.</summary>
    public static readonly Vector3 PlayerCameraOffset = new(0f, 13f, -14f);
    /// <summary>
    /// Added to the target to get the point looked at. With the camera 14 behind and 13 up, aiming
    /// 9 ahead spans 23 along the road, a downward tilt of about 29 degrees.
    /// </summary>
    public static readonly Vector3 PlayerCameraLookAhead = new(0f, 0f, 9f);
    /// <summary>
    /// Used with no look-ahead, so this shot aims straight at its target, at about 46 degrees down.
    /// </summary>
    public static readonly Vector3 FinalCameraOffset = new(0f, 22f, -21f);
    /// <summary>
    /// Shared by the creation in BuildFormation and the lookup in Build; the two must agree or the
    /// lookup finds nothing.
    /// </summary>
    private const string CameraTargetName = "CameraTarget";
    /// <summary>
    /// Applied to each of the six tween kinds separately, not split among them.
    /// </summary>
    private const int TweenReserve = 128;
    private const int HitEffectReserve = 12;

    /// <summary>
    /// Builds the level as one build step of the world: in the window, a level that fails half way
    /// ends the run with the reason (<see cref="World.HandleException"/>) rather than playing on broken.
    /// </summary>
    public static LevelBehaviour Build(World world, string name, LevelFile level, Transform? parent = null)
    {
        // Assigned inside the callback below, so the return relies on the callback having run by
        // then.
        LevelBehaviour behaviour = null!;
        world.Build($"the level '{name}'", () => world.CreateObject("Level_" + name, parent, root =>
        {
            behaviour = root.AddComponent<LevelBehaviour>(b => b.Skybox = new Material("Sky " + name, level.Sky!.Top!.Value, level.Sky.Bottom!.Value));
            root.AddComponent<DepositController>();
            var finish = level.Finish!;
            var finishZ = finish.Position!.Value.Z;
            // The road reaches past the last finish segment by 30. With the finish at Z 300 and 20
            // segments of 10, it is 300 + 200 + 30 = 530.
            RoadBuilder.Build(root, level.Road, finishZ + finish.StartCount * finish.SegmentOffset + 30f);

            var formation = BuildFormation(root, level.Formation!, SparesFor(level));
            var cameraTarget = formation.Transform.Find(CameraTargetName)!;
            var playerCam = ShotObject(root, "PlayerCam", cameraTarget, PlayerCameraOffset, PlayerCameraLookAhead);
            foreach (var part in level.Parts)
                BuildParts(root, part, level.Formation!);
            // The index only serves to give the end points of each moving obstacle distinct names.
            for (var i = 0; i < level.Obstacles.Count; i++)
                BuildObstacle(root, level.Obstacles[i], i);
            foreach (var deposit in level.Deposits)
                BuildDeposit(root, deposit);
            foreach (var gate in level.Gates)
            {
                var obj = world.Instantiate(gate.Template, gate.Position!.Value, Quaternion.Identity, root.Transform);
                LevelPieceLooks.SetGateWidth(obj, gate.Width);
            }
            BuildFinish(root, finish, level.Road.Width, playerCam);
            root.AddComponent<HitEffectPool>(p => p.Template = VehicleLooks.HitEffectTemplate).Fill(HitEffectReserve);
        }));
        // Grace periods, re-layouts, landings and jumps play recyclable tweens all through the run;
        // having enough of each kind ready keeps the frames of a run free of allocation.
        var tweens = world.Tweens;
        tweens.Reserve<DelayedCall>(TweenReserve);
        tweens.Reserve<Tweener<Vector3>>(TweenReserve);
        tweens.Reserve<Tweener<float>>(TweenReserve);
        tweens.Reserve<Tweener<Quaternion>>(TweenReserve);
        tweens.Reserve<Tweener<Color>>(TweenReserve);
        tweens.Reserve<JumpTweener>(TweenReserve);
        return behaviour;
    }

    /// <summary>
    /// Creates the root control first, because the camera target, the formation and the movement
    /// controller all refer to that one part; they have to keep pointing at the same object for
    /// steering, column and camera to agree.
    /// </summary>
    private static PlayerFormationController BuildFormation(SceneObject root, FormationSettings settings, int spares)
    {
        PlayerFormationController formation = null!;
        root.World.CreateObject("Formation", root.Transform, obj =>
        {
            var rootControl = obj.Point("RootControl", Vector3.Zero).AddComponent<VehiclePartBehaviour>();
            obj.Point(CameraTargetName, Vector3.Zero).AddComponent<SteeringCameraTarget>(t => t.Holder = rootControl.Transform);
            formation = obj.AddComponent<PlayerFormationController>(f =>
            {
                f.RootControl = rootControl;
                f.SmoothTime = settings.SmoothTime;
                f.SparesPerVehicle = spares;
                // Adding the configs in file order keeps the column order, which starts at the
                // root.
                foreach (var vehicle in settings.Vehicles)
                {
                    f.VehicleConfigs.Add(new VehicleConfig
                    {
                        Type = vehicle.Type!.Value,
                        FrontTemplate = vehicle.Front!,
                        MiddleTemplate = vehicle.Middle!,
                        BackTemplate = vehicle.Back!,
                        OffsetBack = vehicle.OffsetBack,
                        OffsetFront = vehicle.OffsetFront,
                    });
                }
            });
            obj.AddComponent<MovementController>(m =>
            {
                m.VehiclePartsTransform = rootControl.Transform;
                m.Speed = settings.Speed;
                m.MoveRange = settings.MoveRange;
                m.InputSensitivity = settings.InputSensitivity;
            });
        });
        return formation;
    }

    /// <summary>
    /// One target serves for both following and looking; lookAhead shifts only the aim. The field
    /// of view equals the one LevelScene gives the main camera, so switching between shots changes
    /// the pose but not the zoom.
    /// </summary>
    private static SceneObject ShotObject(SceneObject root, string name, Transform target, Vector3 offset, Vector3 lookAhead)
    {
        return root.World.CreateObject(name, root.Transform, obj => obj.AddComponent<VirtualCamera>(c =>
        {
            c.Follow = target;
            c.FollowOffset = offset;
            c.LookAt = target;
            c.LookAtOffset = lookAhead;
            c.FieldOfView = 55f;
        }));
    }

    /// <summary>
    /// Spare middle segments per vehicle: as many as the column can hold, every loose part of the
    /// level plus the most segments bought before the run, which covers a gate that upgrades the whole column.
    /// </summary>
    private static int SparesFor(LevelFile level)
    {
        // Counts the parts of every row, not the rows: entries of 3, 1 and 5 give 9, to which the
        // upgrade maximum is added.
        var parts = 0;
        foreach (var entry in level.Parts)
            parts += entry.Count;
        return parts + GameConfig.MaxUpgradeLevel;
    }

    private static void BuildParts(SceneObject root, LoosePartEntry entry, FormationSettings formation)
    {
        // The part borrows template and offsets from the formation's vehicle of the same type.
        // Find takes the first match, so a type must occur in the formation, and a second entry of
        // the same type would not be used here.
        var vehicle = formation.Vehicles.Find(v => v.Type == entry.Type)!;
        for (var k = 0; k < entry.Count; k++)
        {
            // The first part stands at Position itself. Four parts from Z 40 with the default step
            // stand at 40, 43, 46 and 49.
            var position = entry.Position!.Value + entry.Step * k;
            var obj = root.World.Instantiate(vehicle.Middle!, position, Quaternion.Identity, root.Transform);
            obj.LayerName = GameLayers.Collectible;
            // Gives the part the same offsets as its vehicle's entry in the column; a template
            // without this component is left as it is.
            if (obj.GetComponent<VehiclePartBehaviour>() is { } part)
            {
                part.OffsetBack = vehicle.OffsetBack;
                part.OffsetFront = vehicle.OffsetFront;
            }
            if (obj.GetComponent<CollisionBehaviour>() is { } collision)
                collision.IsCollectable = true;
        }
    }

    private static void BuildObstacle(SceneObject root, ObstacleEntry entry, int index)
    {
        var world = root.World;
        Transform? first = null;
        Transform? second = null;
        // Only a dynamic obstacle needs end points; others keep null for both. The points hang
        // under the level root rather than the obstacle, so they stay put while it moves between
        // them.
        if (entry.Type == ObstacleType.Dynamic)
        {
            first = root.Point($"Obstacle{index}_From", entry.Position!.Value).Transform;
            second = root.Point($"Obstacle{index}_To", entry.SecondPosition!.Value).Transform;
        }
        var obj = world.Instantiate(entry.Template!, entry.Position!.Value, Quaternion.Identity, root.Transform);
        obj.AddComponent<ObstacleBehaviour>(o =>
        {
            o.Type = entry.Type;
            o.FirstPos = first;
            o.SecondPos = second;
            o.Duration = entry.Duration;
            o.Ease = entry.Ease;
            o.IsDestroys = entry.Destroys;
        });
    }

    private static void BuildDeposit(SceneObject root, DepositEntry entry)
    {
        var position = entry.Position!.Value;
        // A deposit at X 0 counts as standing on the right.
        var side = position.X < 0f ? -1f : 1f;
        // Parented to the level root, so the goal does not travel with the deposit that moves to
        // it. Without a given offset, a deposit at X -6 goes to X -16, and one at X 6 to X 16.
        var fullTarget = root.Point("DepositFullTarget", position + (entry.FullOffset ?? new Vector3(10f * side, 0f, 0f)));
        var obj = root.World.Instantiate(entry.Template, position, Quaternion.Identity, root.Transform);
        LevelPieceLooks.SetDepositSide(obj, side);
        // Only a missing list brings in the grid; an empty list is not null and yields no points.
        var spots = entry.Spots ?? GridSpots(entry.BankLimit);
        var points = new List<Transform>(spots.Count);
        // As children of the deposit, the spots are relative to it and move along with it.
        foreach (var spot in spots)
            points.Add(obj.Point("Spot", spot).Transform);
        // The parts it takes are parented under it.
        obj.Transform.EnsureChildCapacity(obj.Transform.ChildCount + entry.BankLimit);
        var markers = new List<SceneObject>();
        // Looks at direct children only, and by exact name, so the spots just added are passed
        // over.
        foreach (var child in obj.Transform.Children)
        {
            if (child.SceneObject.Name == "Marker")
                markers.Add(child.SceneObject);
        }
        obj.AddComponent<DepositBehaviour>(d =>
        {
            d.Points.AddRange(points);
            d.BankLimit = entry.BankLimit;
            d.Mesh = obj.GetComponentInChildren<BlendShapes>(includeInactive: true);
            d.FullTargetTransform = fullTarget.Transform;
            d.TmpTansform.AddRange(markers);
            // Both lookups may come back null when the template has no such child, and that null
            // is passed on.
            d.TmpStart = obj.Transform.Find("MarkerStart");
            d.TmpTarget = obj.Transform.Find("MarkerTarget");
        });
    }

    /// <summary>Landing spots on the deposit's floor: rows of three, a second layer above once nine are taken.</summary>
    public static List<Vector3> GridSpots(int count)
    {
        // Zero is allowed and gives an empty list; a negative count or one above the limit throws.
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, LevelLimits.MaxBankLimit);
        var spots = new List<Vector3>(count);
        for (var n = 0; n < count; n++)
        {
            // Integer division picks the layer and then the row. For n = 13 the layer is 1 and the
            // cell 4, giving column 1 and row 1, so the spot is (0, 1.2, 0).
            var layer = n / 9;
            var cell = n % 9;
            spots.Add(new Vector3(-1.5f + 1.5f * (cell % 3), 0.3f + 0.9f * layer, -1.5f + 1.5f * (cell / 3)));
        }
        return spots;
    }

    private static void BuildFinish(SceneObject root, FinishSettings settings, float roadWidth, SceneObject playerCam)
    {
        var world = root.World;
        world.CreateObject("Finish", root.Transform, obj =>
        {
            obj.Transform.LocalPosition = settings.Position!.Value;
            obj.LayerName = GameLayers.Finish;
            var black = new Material("Finish Check Dark", new Color(0.1f, 0.1f, 0.12f));
            var white = new Material("Finish Check Light", Color.White);
            // Rounded up so that a fractional width is still covered. A width of 7.5 gets 8 unit
            // squares, the last reaching half a unit past the right edge.
            var squares = (int)MathF.Ceiling(roadWidth);
            for (var i = 0; i < squares; i++)
            {
                // Two rows cover Z -1 to 1 around the line; the parity of i + row alternates the
                // colours in both directions.
                for (var row = 0; row < 2; row++)
                    obj.Piece("Check", Shape.Cube, new Vector3(-roadWidth * 0.5f + 0.5f + i, 0.07f, -1f + 0.5f + row), new Vector3(1f, 0.14f, 1f), (i + row) % 2 == 0 ? black : white);
            }
            // High enough that the following camera looks under the banner at the column.
            obj.Piece("ArchLeft", Shape.Cube, new Vector3(-roadWidth * 0.5f - 0.4f, 5f, -0.5f), new Vector3(0.6f, 10f, 0.6f), black);
            obj.Piece("ArchRight", Shape.Cube, new Vector3(roadWidth * 0.5f + 0.4f, 5f, -0.5f), new Vector3(0.6f, 10f, 0.6f), black);
            // The extra 1.4 brings the beam level with the outer faces of the posts, each 0.7
            // beyond the road edge. Its underside at 9.95 overlaps the post tops at 10, leaving no
            // gap.
            obj.Piece("ArchTop", Shape.Cube, new Vector3(0f, 10.4f, -0.5f), new Vector3(roadWidth + 1.4f, 0.9f, 0.4f), new Material("Finish Banner", new Color(0.9f, 0.2f, 0.3f)));
            // The beam's near face lies at Z -0.7, so the text sits 0.05 in front of it instead of
            // inside it.
            obj.Label("Banner", "FINISH", new Vector3(0f, 10.4f, -0.75f), 0.8f, Color.White, TextFacing.Forward);
            obj.AddComponent<BoxCollider>(c =>
            {
                // Reaches 4 beyond each road edge, so a column steering near the side still meets
                // it. With the centre below, it fills Y 0 to 4 and Z -1 to 0, ending at the line.
                c.Size = new Vector3(roadWidth + 8f, 4f, 1f);
                c.Center = new Vector3(0f, 2f, -0.5f);
            });
            // The final camera follows this point and the finish controller holds it too, so
            // moving it carries the shot along.
            var camTarget = obj.Point("CamTarget", Vector3.Zero);
            var finalCam = ShotObject(root, "FinalCam", camTarget.Transform, FinalCameraOffset, Vector3.Zero);
            // Starts inactive so that the player's shot is the one in use during the run; the
            // controller below is given both.
            finalCam.SetActive(false);
            obj.AddComponent<FinishController>(f =>
            {
                f.FinishSegmentTemplate = settings.SegmentTemplate;
                f.FloorColors = settings.FloorColors;
                f.FlashColor = settings.FlashColor!.Value;
                f.SegmentOffset = settings.SegmentOffset;
                f.StartSegmentCount = settings.StartCount;
                f.CamTarget = camTarget.Transform;
                f.PlayerCam = playerCam;
                f.FinalCam = finalCam;
            });
        });
    }
}
