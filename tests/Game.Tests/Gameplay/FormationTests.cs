/*
 * Checks the player's column of vehicle segments, in which each vehicle type has a back cap, a
 * list of middles and a front cap. Tests build a plain level and then change the column through
 * the formation's own methods, a trigger contact, or a purchase button. They read the result from
 * the middles lists, the local positions and the bend sensors. Some effects, such as the re-layout
 * after a removal, come later, so those tests step the host before they look.
 */
using System.Numerics;
using ConvoyRush.Game.Flow.Player;
using ConvoyRush.Game.Gameplay.Collisions;
using ConvoyRush.Game.Gameplay.Formation;
using ConvoyRush.Game.Screens;
using ConvoyRush.Game.Tests.Levels;

namespace ConvoyRush.Game.Tests.Gameplay;

[Collection(GameCollection.Name)]
public sealed class FormationTests : LevelFixture
{
    /// <summary>
    /// Reads the local position, so the column's own travel through the level does not enter into
    /// it. A null part makes the test fail here.
    /// </summary>
    private static float Z(VehiclePartBehaviour? part) => part!.Transform.LocalPosition.Z;

    /// <summary>
    /// Segments sit at the centre of slots two units long, so back, middle and front are at 1, 3
    /// and 5 and the length is 3 * 2 = 6.
    /// </summary>
    [Fact]
    public void At_vehicle_level_one_the_column_is_one_bike_laid_out_two_units_apart()
    {
        BuildLevel(LevelJson.With());
        var bike = Vehicle(VehicleTypes.Bike);

        Assert.Single(bike.CurrentMiddles);
        Assert.Equal([1f, 3f, 5f], new[] { Z(bike.CurrentBack), Z(bike.CurrentMiddles[0]), Z(bike.CurrentFront) });
        Assert.Equal(6f, Formation.FormationLength());
        Assert.Same(bike.CurrentMiddles[0], Formation.RootPart);
        // The other types' caps already exist at this point but are switched off, as those types
        // have no middles yet.
        foreach (var other in Formation.VehicleConfigs.Where(c => c.Type != VehicleTypes.Bike))
        {
            Assert.False(other.CurrentBack!.SceneObject.ActiveSelf);
            Assert.False(other.CurrentFront!.SceneObject.ActiveSelf);
        }
        // The three are the middle's two sensors and the front cap's back one. The bike back cap
        // is the rear end of the column, and its front sensor is left out.
        Assert.Equal(3, Formation.PartSensors.Count);
        Assert.DoesNotContain(bike.CurrentBack!.FrontSensor, Enumerable.Range(0, 3).Select(Formation.PartSensors.SensorAt));
    }

    [Fact]
    public void A_collected_car_part_opens_the_car_vehicle_after_the_bikes_and_plays_the_bulge_wave_front_first()
    {
        BuildLevel(LevelJson.With(parts: """[{ "type": "Car", "position": [0, 0, 3] }]"""));
        // New segments begin in a grace period, so it is run out before the contact.
        PassGrace();
        var loose = World.FindObjectsOfType<CollisionBehaviour>().Single(c => c.IsCollectable);
        // The contact is raised by hand, which avoids driving the column up to the part.
        loose.OnTriggerEnter(Vehicle(VehicleTypes.Bike).CurrentFront!.SceneObject.GetComponent<Engine.Physics.Collider>()!);

        var car = Vehicle(VehicleTypes.Car);
        Assert.Single(car.CurrentMiddles);
        Assert.True(car.CurrentBack!.SceneObject.ActiveSelf);
        // The bikes fill the first 6 units, so the car's slots are centred at 7, 9 and 11 and the
        // column grows to 12.
        Assert.Equal([7f, 9f, 11f], new[] { Z(car.CurrentBack), Z(car.CurrentMiddles[0]), Z(car.CurrentFront) });
        Assert.Equal(12f, Formation.FormationLength());

        // Record when each listed sensor first swells; the last-listed (front) one goes first, 0.01 s apart.
        var sensors = Enumerable.Range(0, Formation.PartSensors.Count).Select(Formation.PartSensors.SensorAt).ToArray();
        // Zero stands for a sensor that has not swollen yet, which is why the frames are counted
        // from 1.
        var firstSwell = new int[sensors.Length];
        for (var frame = 1; frame <= 60; frame++)
        {
            // Steps of 0.005 s are finer than the 0.01 s gap in the wave, so neighbouring sensors
            // start in different frames and the strict comparison below can hold. Sixty steps
            // cover 0.3 s.
            Host.Step(0.005);
            for (var i = 0; i < sensors.Length; i++)
            {
                if (firstSwell[i] == 0 && sensors[i].Scale.X > 1f)
                    firstSwell[i] = frame;
            }
        }
        Assert.All(firstSwell, f => Assert.True(f > 0));
        for (var i = 1; i < sensors.Length; i++)
            Assert.True(firstSwell[i - 1] > firstSwell[i], "each sensor swells after the one ahead of it");
        Host.StepSeconds(0.5);
        Assert.All(sensors, s => Assert.Equal(Vector3.One, s.Scale));
    }

    [Fact]
    public void Obstacles_never_remove_the_first_placed_part_and_a_destroying_hit_cuts_the_column()
    {
        BuildLevel(LevelJson.With());
        Formation.AddPart(VehicleTypes.Bike);
        Formation.AddPart(VehicleTypes.Bike);
        Formation.AddPart(VehicleTypes.Car);
        Formation.AddPart(VehicleTypes.Plane);
        // Copied to an array because the live list shrinks when parts are removed. It holds the
        // starting bike and the two added ones.
        var bikes = Vehicle(VehicleTypes.Bike).CurrentMiddles.ToArray();

        // The root part is the first middle placed, so even a destroying hit leaves all five
        // middles: three bikes, a car and a plane.
        Formation.RemoveParts(Formation.RootPart!, isDestroys: true);
        Host.StepSeconds(0.1);
        Assert.Equal(5, Formation.MiddleCount);

        var carPart = Vehicle(VehicleTypes.Car).CurrentMiddles[0];
        var planePart = Vehicle(VehicleTypes.Plane).CurrentMiddles[0];
        // The cut falls at the second bike. That bike is switched off, the first stays, and the
        // third bike, the car and the plane ahead of it come loose.
        Formation.RemoveParts(bikes[1], isDestroys: true);
        Host.StepSeconds(0.1);

        Assert.Equal([bikes[0]], Vehicle(VehicleTypes.Bike).CurrentMiddles);
        Assert.False(bikes[1].SceneObject.ActiveSelf);
        Assert.Empty(Vehicle(VehicleTypes.Car).CurrentMiddles);
        Assert.Empty(Vehicle(VehicleTypes.Plane).CurrentMiddles);
        foreach (var dropped in new[] { bikes[2], carPart, planePart })
        {
            Assert.False(dropped.IsConnected);
            Assert.True(dropped.CollisionBehaviour!.IsHit);
            Assert.NotSame(Formation.Transform, dropped.Transform.Parent);
        }
        // With its last middle gone, the car has no place in the column and its front cap is
        // hidden again.
        Assert.False(Vehicle(VehicleTypes.Car).CurrentFront!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_soft_hit_knocks_only_the_hit_part_out_to_land_ahead_and_be_collected_again()
    {
        BuildLevel(LevelJson.With());
        Formation.AddPart(VehicleTypes.Bike);
        Formation.AddPart(VehicleTypes.Bike);
        Formation.AddPart(VehicleTypes.Car);
        Formation.AddPart(VehicleTypes.Plane);
        var bikes = Vehicle(VehicleTypes.Bike).CurrentMiddles.ToArray();
        var hit = bikes[1];
        // Kept in world space, because the part leaves the column and its flight is measured from
        // here.
        var before = hit.Transform.Position;

        Formation.RemoveParts(hit, isDestroys: false);
        Host.StepSeconds(0.1);
        // Nothing else leaves the column: neither the bike after it nor the vehicles further along.
        Assert.Equal([bikes[0], bikes[2]], Vehicle(VehicleTypes.Bike).CurrentMiddles);
        Assert.Single(Vehicle(VehicleTypes.Car).CurrentMiddles);
        Assert.Single(Vehicle(VehicleTypes.Plane).CurrentMiddles);
        Assert.True(hit.CollisionBehaviour!.IsHit);
        Assert.False(hit.CollisionBehaviour.IsCollectable);
        // Times after the hit: at 0.1 s the part cannot be collected, at 0.55 s it can but is
        // still in grace, by 0.85 s it has landed, and at 1.05 s the grace is over.
        Host.StepSeconds(0.45);
        Assert.True(hit.CollisionBehaviour.IsCollectable);
        Assert.True(hit.CollisionBehaviour.IsInGrace);
        Host.StepSeconds(0.3);
        Assert.Equal(0f, hit.Transform.Position.Y, 3);
        Assert.InRange(hit.Transform.Position.Z - before.Z, 8.5f, 11.5f);
        Host.StepSeconds(0.2);
        Assert.False(hit.CollisionBehaviour.IsInGrace);
    }

    [Fact]
    public void A_deposit_cannot_take_the_last_part()
    {
        BuildLevel(LevelJson.With());
        var only = Vehicle(VehicleTypes.Bike).CurrentMiddles[0];
        // The refusal must also leave the part connected, not just return false.
        Assert.False(Formation.DepositParts(only));
        Assert.True(only.IsConnected);

        Formation.AddPart(VehicleTypes.Bike);
        var second = Vehicle(VehicleTypes.Bike).CurrentMiddles[1];
        // With two middles the second may go. No frame runs before the next call, so the refusal
        // there cannot depend on the column having been laid out again.
        Assert.True(Formation.DepositParts(second));
        // Until the delayed re-layout, the first part is still the last one.
        Assert.False(Formation.DepositParts(only));
    }

    [Theory]
    [InlineData(VehicleTypes.Scooter, VehicleTypes.Bike)]
    [InlineData(VehicleTypes.Bike, VehicleTypes.Car)]
    [InlineData(VehicleTypes.Car, VehicleTypes.Plane)]
    [InlineData(VehicleTypes.Plane, null)]
    public void A_gate_turns_a_middle_into_one_of_the_next_type_and_the_chain_ends_at_the_plane(VehicleTypes type, VehicleTypes? next)
    {
        BuildLevel(LevelJson.With());
        Formation.AddPart(type);
        // The newest middle is at the end of the list, which matters for bikes because the column
        // already starts with one.
        var part = Vehicle(type).CurrentMiddles[^1];
        // Stores plain numbers, so the later changes to the lists do not alter them.
        var counts = Formation.VehicleConfigs.ToDictionary(c => c.Type, c => c.CurrentMiddles.Count);

        Formation.UpgradePart(part);
        Host.Step();

        foreach (var config in Formation.VehicleConfigs)
        {
            // Expected change per type. For a car the car count drops by 1 and the plane count
            // rises by 1; for a plane, which has no next type, every count stays the same.
            var change = next is null ? 0 : config.Type == type ? -1 : config.Type == next ? 1 : 0;
            Assert.Equal(counts[config.Type] + change, config.CurrentMiddles.Count);
        }
        // An upgrade replaces the segment with a new one and destroys the old object, while a
        // plane is left in place.
        Assert.Equal(next is not null, part.SceneObject.IsDestroyed);
        Assert.Equal(next, PlayerFormationController.GetUpgradeType(type));
    }

    public static TheoryData<VehicleTypes, float> BulgeScales => new()
    {
        { VehicleTypes.Scooter, 2.0f },
        { VehicleTypes.Bike, 2.0f },
        { VehicleTypes.Car, 1.4f },
        { VehicleTypes.Plane, 1.4f },
    };

    [Theory]
    [MemberData(nameof(BulgeScales))]
    public void Each_vehicles_bend_sensors_bulge_by_its_types_scale(VehicleTypes type, float scale)
    {
        BuildLevel(LevelJson.With());
        Formation.AddPart(type);
        var vehicle = Vehicle(type);
        var own = new List<Engine.Rendering.DeformationSensor?> { vehicle.CurrentFront!.BackSensor };
        // The bike back cap is the rear of the column and its front sensor is not in the list, so
        // looking it up below would throw.
        if (type != VehicleTypes.Bike)
            own.Add(vehicle.CurrentBack!.FrontSensor);
        foreach (var middle in vehicle.CurrentMiddles)
            own.AddRange([middle.BackSensor, middle.FrontSensor]);

        var sensors = Formation.PartSensors;
        // Building a dictionary also checks the list, since a sensor listed twice would throw on
        // the duplicate key.
        var scales = Enumerable.Range(0, sensors.Count).ToDictionary(sensors.SensorAt, sensors.ScaleAt);
        Assert.All(own, sensor => Assert.Equal(scale, scales[sensor!]));
    }

    [Fact]
    public void A_re_layout_keeps_each_segments_own_sideways_position()
    {
        BuildLevel(LevelJson.With());
        Formation.AddPart(VehicleTypes.Car);
        var chain = Chain();
        // Gives the six segments distinct offsets from -2.5 to 2.5, so a value swapped or
        // overwritten by the layout would show.
        for (var i = 0; i < chain.Length; i++)
            chain[i].Transform.LocalPosition = chain[i].Transform.LocalPosition with { X = i - 2.5f };
        // Moves the root control well away and runs no frame, so a sideways change could come from
        // PlaceParts alone.
        Formation.RootControl!.Transform.LocalPosition = new Vector3(4f, 0f, 0f);

        Formation.PlaceParts();

        for (var i = 0; i < chain.Length; i++)
        {
            Assert.Equal(i - 2.5f, X(chain[i]));
            Assert.Equal(1f + 2f * i, Z(chain[i]));
        }
    }

    [Fact]
    public void A_gate_turns_a_bike_into_a_car_and_lets_planes_and_caps_pass_unchanged()
    {
        BuildLevel(LevelJson.With());
        var bike = Vehicle(VehicleTypes.Bike).CurrentMiddles[0];
        // This bike is the last middle, which a gate may still convert because the car that
        // replaces it keeps the column alive.
        Formation.UpgradePart(bike);
        Host.Step();
        Assert.Empty(Vehicle(VehicleTypes.Bike).CurrentMiddles);
        Assert.True(bike.SceneObject.IsDestroyed);
        Assert.Single(Vehicle(VehicleTypes.Car).CurrentMiddles);

        Formation.AddPart(VehicleTypes.Plane);
        var plane = Vehicle(VehicleTypes.Plane).CurrentMiddles[0];
        Formation.UpgradePart(plane);
        var carFront = Vehicle(VehicleTypes.Car).CurrentFront!;
        // Caps are not middles, so upgrading one must neither destroy it nor change the number of
        // cars.
        Formation.UpgradePart(carFront);
        Host.Step();
        Assert.Equal([plane], Vehicle(VehicleTypes.Plane).CurrentMiddles);
        Assert.Single(Vehicle(VehicleTypes.Car).CurrentMiddles);
        Assert.False(carFront.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Segments_taken_from_the_spares_join_the_column_as_newly_built_ones_do()
    {
        BuildLevel(LevelJson.With());
        var spares = Formation.SparesPerVehicle;
        // The test needs at least one spare, and this also guarantees the two cars from which the
        // spacing is taken.
        Assert.True(spares > 0);
        // One more than the spares, so the last car is built on the spot.
        for (var i = 0; i <= spares; i++)
            Formation.AddPart(VehicleTypes.Car);
        // Short enough that the cars are still in the spawn grace checked below.
        Host.StepSeconds(0.3);

        var cars = Vehicle(VehicleTypes.Car).CurrentMiddles;
        Assert.Equal(spares + 1, cars.Count);
        // Measured from the first pair and then required of every later one, so the car built on
        // the spot must sit like those taken from the spares.
        var spacing = cars[1].Transform.LocalPosition.Z - cars[0].Transform.LocalPosition.Z;
        Assert.True(spacing > 0f);
        for (var i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            Assert.True(car.SceneObject.ActiveInHierarchy);
            Assert.Same(Formation.Transform, car.Transform.Parent);
            Assert.True(car.IsConnected);
            Assert.True(car.CollisionBehaviour!.IsInGrace, "a segment starts in its spawn grace");
            Assert.False(car.CollisionBehaviour.FullModel!.ActiveSelf, "a segment in the column hides its loose look");
            if (i > 0)
                Assert.Equal(spacing, car.Transform.LocalPosition.Z - cars[i - 1].Transform.LocalPosition.Z, 3);
        }
    }

    [Fact]
    public void A_vehicle_purchase_adds_one_bike_at_once_and_an_income_purchase_adds_nothing()
    {
        ConvoyRush.Game.Screens.GameInterface.Build(World);
        BuildLevel(LevelJson.With());
        var panel = (ConvoyRush.Game.Screens.Hud.InGamePanel)ConvoyRush.Studio.Navigation.Nav.Panel.Open(ConvoyRush.Game.Screens.GameContentTypes.InGamePanel)!;
        // Money for both purchases, so a refusal for lack of funds cannot pass as "adds nothing".
        ConvoyRush.Game.Flow.Player.PlayerData.Instance.CurrencyAmount = 1000;
        Host.Step();
        var buttons = panel.UpgradePanel!.GetComponentsInChildren<ConvoyRush.Game.Screens.Upgrades.UpgradeButtonElement>();

        buttons.Single(b => b.Type == ConvoyRush.Game.Screens.Upgrades.UpgradeButtonElement.UpgradeTypes.Vehicle).OnButtonClick();
        // Checked without a step, so the bike has to be added during the click. Four segments of
        // two units make the length 8.
        Assert.Equal(2, Vehicle(VehicleTypes.Bike).CurrentMiddles.Count);
        Assert.Equal(8f, Formation.FormationLength());
        buttons.Single(b => b.Type == ConvoyRush.Game.Screens.Upgrades.UpgradeButtonElement.UpgradeTypes.Income).OnButtonClick();
        Assert.Equal(2, Formation.MiddleCount);
    }

    [Fact]
    public void A_plane_climbs_at_fifteen_degrees()
    {
        BuildLevel(LevelJson.With());
        Formation.AddPart(VehicleTypes.Plane);
        var plane = Vehicle(VehicleTypes.Plane);
        var forward = plane.CurrentBack!.Transform.Forward;
        Assert.Equal(MathF.Sin(15f * MathF.PI / 180f), forward.Y, 4);
        // On the flat the two gaps would put the caps 4 apart. The climb turns part of that into
        // height, so the distance along Z is shorter and the front cap sits higher.
        Assert.True(Z(plane.CurrentFront) - Z(plane.CurrentBack) < 4f);
        Assert.True(plane.CurrentFront!.Transform.LocalPosition.Y > plane.CurrentBack.Transform.LocalPosition.Y);
    }

    [Fact]
    public void In_one_frame_each_segment_follows_the_one_behind_as_already_moved_and_bends_towards_it()
    {
        BuildLevel(LevelJson.With());
        Formation.AddPart(VehicleTypes.Car);
        Host.Step();
        var chain = Chain();
        // Starting from X = 0 and at rest is what allows the expected values below to begin at 0
        // with no velocity.
        Assert.All(chain, part => Assert.Equal(0f, X(part)));

        Formation.RootControl!.Transform.LocalPosition = new Vector3(4f, 0f, 0f);
        Host.Step();

        // Root first, then bike back, middle, front, then the car: each one step towards the other's new X.
        var target = 4f;
        // Each expected value becomes the target for the next segment, so the test fails if a
        // segment follows where its neighbour was in the previous frame. The first target is the
        // root's X of 4, and the values shrink along the column.
        foreach (var part in chain)
        {
            var velocity = 0f;
            var expected = CriticalDamping.Step(0f, target, ref velocity, Formation.SmoothTime, 1f / 60f);
            Assert.Equal(expected, X(part), 5);
            target = expected;
        }
        Assert.True(target > 0f, "the sway reaches the end of the column in one frame");
        Host.Step();
        var middle = Vehicle(VehicleTypes.Bike).CurrentMiddles[0];
        Assert.True(middle.BackSensor!.MotionDirection.X > 0f);
        // One second is enough for the sway to die out, leaving every segment at the root's X to
        // three decimals.
        Host.StepSeconds(1);
        Assert.All(chain, part => Assert.Equal(4f, X(part), 3));
    }

    private static float X(VehiclePartBehaviour part) => part.Transform.LocalPosition.X;

    /// <summary>Bike back, middle and front, then car back, middle and front, as they sit along the column.</summary>
    private VehiclePartBehaviour[] Chain()
    {
        // Takes the first middle of each type, so it describes the whole column just while there
        // is one bike and one car. With no car middle the index throws.
        var bike = Vehicle(VehicleTypes.Bike);
        var car = Vehicle(VehicleTypes.Car);
        return [bike.CurrentBack!, bike.CurrentMiddles[0], bike.CurrentFront!, car.CurrentBack!, car.CurrentMiddles[0], car.CurrentFront!];
    }
}
