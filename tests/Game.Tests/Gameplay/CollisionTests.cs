/*
 * Checks what follows when segments, loose parts, obstacles, deposits and the finish line touch.
 * The contact tests call OnTriggerEnter by hand instead of waiting for physics to bring two
 * colliders together, so the moment of contact is exact. A test builds a level, adds parts to the
 * formation and, where spawn grace could hide the contact, lets that run out first. It then steps
 * the host so that delayed work can happen, and reads the outcome from the formation's lists, the
 * collision flags and the scene. The last test has no contact and follows a moving obstacle over
 * time.
 */
using System.Numerics;
using ConvoyRush.Engine.Physics;
using ConvoyRush.Game.Gameplay.Collisions;
using ConvoyRush.Game.Gameplay.Finish;
using ConvoyRush.Game.Gameplay.Formation;
using ConvoyRush.Game.Tests.Levels;

namespace ConvoyRush.Game.Tests.Gameplay;

[Collection(GameCollection.Name)]
public sealed class CollisionTests : LevelFixture
{
    /// <summary>
    /// With null no ObstacleBehaviour is added here, so the obstacle acts with whatever its
    /// template brings. The template must have a Collider on its root object, because the result is
    /// used without a null check.
    /// </summary>
    private Collider ColliderOf(string template, bool? destroys)
    {
        var obj = World.Instantiate(template, new Vector3(30f, 0f, 0f), Quaternion.Identity, Level.Transform);
        if (destroys is { } d)
            obj.AddComponent<ObstacleBehaviour>(o => o.IsDestroys = d);
        return obj.GetComponent<Collider>()!;
    }

    /// <summary>
    /// Both outcomes take the segment out of CurrentMiddles and leave one HitEffect. They differ in
    /// what remains: a destroyed segment is inactive with IsHit false, a knocked-out one stays
    /// active with IsHit true. The null row shows that a plain Barrier knocks out.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(null, true)]
    public void An_obstacle_destroys_a_segment_or_knocks_it_out(bool? destroys, bool knockedOut)
    {
        BuildLevel(LevelJson.With());
        Formation.AddPart(VehicleTypes.Bike);
        PassGrace();
        // Index 1 is the added bike. Index 0 is the formation's root part, which obstacles cannot
        // remove, so hitting it would show nothing.
        var hit = Vehicle(VehicleTypes.Bike).CurrentMiddles[1];

        hit.CollisionBehaviour!.OnTriggerEnter(ColliderOf("Barrier", destroys));
        Host.Step();

        Assert.Equal(knockedOut, hit.CollisionBehaviour.IsHit);
        Assert.Equal(knockedOut, hit.SceneObject.ActiveSelf);
        Assert.DoesNotContain(hit, Vehicle(VehicleTypes.Bike).CurrentMiddles);
        Assert.Single(World.FindObjectsOfType<Engine.Rendering.ParticleEffect>(), e => e.SceneObject.Name == "HitEffect");
    }

    public enum Exit
    {
        KnockedOut,
        CutOff,
        Deposited,
    }

    [Theory]
    [InlineData(Exit.KnockedOut)]
    [InlineData(Exit.CutOff)]
    [InlineData(Exit.Deposited)]
    public void A_part_that_left_the_column_is_off_the_vehicle_layer_and_never_collects_a_loose_part(Exit exit)
    {
        BuildLevel(LevelJson.With(parts: """[{ "type": "Scooter", "position": [0, 0, 60] }]""", deposits: """[{ "position": [0, 0, 300] }]"""));
        Formation.AddPart(VehicleTypes.Bike);
        Formation.AddPart(VehicleTypes.Bike);
        Formation.AddPart(VehicleTypes.Car);
        PassGrace();
        var bikes = Vehicle(VehicleTypes.Bike).CurrentMiddles;
        VehiclePartBehaviour left;
        switch (exit)
        {
            case Exit.KnockedOut:
                left = bikes[1];
                Formation.RemoveParts(left, isDestroys: false);
                break;
            // The part under test is not the one hit here: destroying bikes[1] cuts the column
            // there, and the car further along drops off as a result.
            case Exit.CutOff:
                left = Vehicle(VehicleTypes.Car).CurrentMiddles[0];
                Formation.RemoveParts(bikes[1], isDestroys: true);
                break;
            default:
                left = bikes[^1];
                left.CollisionBehaviour!.OnTriggerEnter(World.FindObjectOfType<ConvoyRush.Game.Gameplay.Deposits.DepositBehaviour>()!.SceneObject.GetComponent<Collider>()!);
                break;
        }
        // Long enough for a knocked-out part to land, become collectable and leave its grace, so
        // the assertions below cannot pass just because it is still in flight.
        Host.StepSeconds(1.1);
        var middles = Formation.MiddleCount;
        // A knocked-out part turns collectable again but keeps IsHit, so the second condition
        // leaves only the scooter that the level placed.
        var loose = World.FindObjectsOfType<CollisionBehaviour>().Single(c => c.IsCollectable && !c.IsHit);

        loose.OnTriggerEnter(left.SceneObject.GetComponent<Collider>()!);

        Assert.True(loose.IsCollectable);
        Assert.Empty(Vehicle(VehicleTypes.Scooter).CurrentMiddles);
        Assert.Equal(middles, Formation.MiddleCount);
        var layers = World.Layers;
        Assert.NotEqual(GameLayers.Vehicle, left.SceneObject.LayerName);
        Assert.False(World.Physics.LayersInteract(left.SceneObject.Layer, layers.IndexOf(GameLayers.Collectible)));
    }

    [Fact]
    public void A_knocked_out_part_ignores_obstacles_until_it_is_collected_again()
    {
        BuildLevel(LevelJson.With());
        Formation.AddPart(VehicleTypes.Bike);
        PassGrace();
        var hit = Vehicle(VehicleTypes.Bike).CurrentMiddles[1];
        var barrier = ColliderOf("Barrier", destroys: false);
        hit.CollisionBehaviour!.OnTriggerEnter(barrier);
        int Bursts() => World.FindObjectsOfType<Engine.Rendering.ParticleEffect>().Count(e => e.SceneObject.Name == "HitEffect");
        Assert.Equal(1, Bursts());
        // Waits for the first burst to disappear and the grace to end. Any burst counted after the
        // next contact must then come from that contact, and grace cannot be what suppressed it.
        Assert.True(Host.StepUntil(() => Bursts() == 0 && !hit.CollisionBehaviour.IsInGrace, 600));

        hit.CollisionBehaviour.OnTriggerEnter(barrier);
        Host.Step();

        Assert.Equal(0, Bursts());
        Assert.True(hit.CollisionBehaviour.IsHit);
        Assert.Single(Vehicle(VehicleTypes.Bike).CurrentMiddles);
    }

    [Fact]
    public void A_loose_part_ignores_the_formation_for_its_first_two_seconds_and_is_collected_after()
    {
        BuildLevel(LevelJson.With(parts: """[{ "type": "Bike", "position": [0, 0, 40] }]"""));
        var loose = World.FindObjectsOfType<CollisionBehaviour>().Single(c => c.IsCollectable);
        var segment = Vehicle(VehicleTypes.Bike).CurrentFront!.SceneObject.GetComponent<Collider>()!;
        // The first contact comes at 0.3 s and is ignored. The second comes at 0.3 + 1.8 = 2.1 s,
        // just past the two seconds, and adds the part as the second middle.
        Host.StepSeconds(0.3);
        Assert.True(loose.FullModel!.ActiveSelf, "a loose part shows its loose look");

        loose.OnTriggerEnter(segment);
        Assert.Equal(1, Formation.MiddleCount);
        Host.StepSeconds(1.8);
        loose.OnTriggerEnter(segment);
        Assert.Equal(2, Formation.MiddleCount);
        Assert.False(loose.FullModel.ActiveSelf);
        Assert.Same(Formation.Transform, loose.Transform.Parent);
        Assert.Equal(GameLayers.Vehicle, loose.SceneObject.LayerName);
    }

    [Fact]
    public void Only_the_first_segment_through_the_finish_line_starts_the_finish()
    {
        BuildLevel(LevelJson.With());
        Formation.AddPart(VehicleTypes.Bike);
        PassGrace();
        var finish = World.FindObjectOfType<FinishController>()!;
        var line = finish.SceneObject.GetComponent<Collider>()!;
        var bikes = Vehicle(VehicleTypes.Bike).CurrentMiddles;

        // The second bike touches the line, yet the first bike's collision behaviour is switched
        // off as well, and the line's own collider is disabled so that later segments cannot
        // trigger it.
        bikes[1].CollisionBehaviour!.OnTriggerEnter(line);
        Assert.True(Formation.IsFinishReached);
        Assert.False(line.Enabled);
        Assert.False(bikes[0].CollisionBehaviour!.Enabled);
    }

    [Fact]
    public void A_dynamic_obstacle_shuttles_between_its_points_taking_its_duration_each_way()
    {
        BuildLevel(LevelJson.With(obstacles: """[{ "template": "Saw", "position": [-6, 0, 80], "type": "Dynamic", "secondPosition": [6, 0, 80], "duration": 2 }]"""));
        var saw = World.FindObjectOfType<ObstacleBehaviour>()!;
        // The build ran one frame of the shuttle already.
        Assert.Equal(-6f + 12f / 2f / 60f, saw.Transform.Position.X, 3);
        // The path is 12 units in 2 s, or 0.1 per frame, so the build frame left the saw at -5.9.
        // One frame less than a second completes the first second and brings it to the midpoint,
        // 0. The later steps then end on the turning points.
        Host.StepSeconds(1.0 - 1.0 / 60.0);
        Assert.Equal(0f, saw.Transform.Position.X, 1);
        Host.StepSeconds(1.0);
        Assert.Equal(6f, saw.Transform.Position.X, 1);
        Host.StepSeconds(2.0);
        Assert.Equal(-6f, saw.Transform.Position.X, 1);
        Host.StepSeconds(2.0);
        Assert.Equal(6f, saw.Transform.Position.X, 1);
    }
}
