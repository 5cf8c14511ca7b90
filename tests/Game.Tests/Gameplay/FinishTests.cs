/*
 * Checks the end of a level, both the finish strip alone and the formation arriving at it. The
 * first test gives the strip a column length and follows the flashing segment, the camera glide
 * and the delayed report that the level is done. The second starts from the formation, which must
 * first take back its deposited parts, because the length it then measures decides which segment
 * flashes.
 */
using ConvoyRush.Engine.Core;
using ConvoyRush.Game.Gameplay.Deposits;
using ConvoyRush.Game.Gameplay.Finish;
using ConvoyRush.Game.Gameplay.Formation;
using ConvoyRush.Game.Tests.Levels;

namespace ConvoyRush.Game.Tests.Gameplay;

[Collection(GameCollection.Name)]
public sealed class FinishTests : LevelFixture
{
    private static readonly Color[] Floors = [new(1f, 0f, 0f), new(0f, 1f, 0f), new(0f, 0f, 1f)];

    /// <summary>
    /// Segments are ten units long, so the index is the length divided by ten, rounded down: 199.9
    /// gives 19 and 200 gives 20. The strip has 20 segments and grows only when the index needs
    /// more, so 235 gives index 23 and 24 segments.
    /// </summary>
    [Theory]
    [InlineData(6f, 0, 20)]
    [InlineData(95f, 9, 20)]
    [InlineData(199.9f, 19, 20)]
    [InlineData(200f, 20, 21)]
    [InlineData(235f, 23, 24)]
    [InlineData(0f, 0, 20)]
    public void The_column_length_picks_the_flashing_segment_and_the_strip_grows_to_reach_it(float length, int index, int segments)
    {
        BuildLevel(LevelJson.With());
        var finish = World.FindObjectOfType<FinishController>()!;
        var reported = false;
        FinishController.LevelFinishReached += () => reported = true;
        var layouts = 0;

        finish.PlayerOnFinish(length, () => layouts++);

        Assert.Equal(index, finish.FlashedIndex);
        Assert.Equal(segments, finish.FinishSegments.Count);
        Assert.Equal("X" + (index + 1), finish.FinishSegments[index].MultiplyText!.Text);
        for (var j = 0; j < segments; j++)
        {
            Assert.Equal(10f * j, finish.FinishSegments[j].Transform.LocalPosition.Z);
            // The flashing segment is left out, since its colour is changing. The rest keep the
            // three floor colours in turn, including those added by growth.
            if (j != index)
                Assert.Equal(Floors[j % 3], finish.FinishSegments[j].FloorRenderer!.Material.Color);
        }
        Assert.False(finish.PlayerCam!.ActiveSelf);
        Assert.True(finish.FinalCam!.ActiveSelf);

        // The camera target moves the column's length at a fixed speed, so the waiting time
        // differs from row to row.
        var glide = length / FinishController.GlideSpeed;
        Host.StepSeconds(glide + 0.05);
        Assert.Equal(length, finish.CamTarget!.LocalPosition.Z, 3);
        Assert.NotEqual(Floors[index % 3], finish.FinishSegments[index].FloorRenderer!.Material.Color);
        // The layout callback runs during the glide. A length of 0 has no glide, so no call is
        // required there.
        Assert.True(layouts > 0 || length == 0f);
        // This brings the time to 1.90 s after the glide, and the next step to 2.10 s, one on each
        // side of the two-second delay.
        Host.StepSeconds(1.85);
        Assert.False(reported, "not yet: the report comes two seconds after the glide");
        Host.StepSeconds(0.2);
        Assert.True(reported);
    }

    [Fact]
    public void At_the_finish_every_deposited_part_comes_back_before_the_length_is_measured_and_a_second_contact_is_ignored()
    {
        BuildLevel(LevelJson.With(deposits: """[{ "position": [6, 0, 20] }]""", finish: """{ "position": [0, 0, 40], "floorColors": ["#FF0000", "#00FF00", "#0000FF"], "flashColor": "#FFFFFF" }"""));
        var deposit = World.FindObjectOfType<DepositBehaviour>()!;
        // Only the deposit's counts are set, so the parts that appear in the column below must
        // have been created from those counts.
        deposit.DepositData.Single(d => d.Type == VehicleTypes.Scooter).Count = 3;
        deposit.DepositData.Single(d => d.Type == VehicleTypes.Car).Count = 2;
        var finish = World.FindObjectOfType<FinishController>()!;
        var firstBike = Vehicle(VehicleTypes.Bike).CurrentMiddles[0];

        Formation.FinishReached(finish);
        // If the second call were handled too, the scooters and cars would come back twice.
        Formation.FinishReached(finish);
        Host.StepSeconds(1.2);

        Assert.Equal(finish.Transform.Position, Formation.Transform.Position);
        Assert.Equal(3, Vehicle(VehicleTypes.Scooter).CurrentMiddles.Count);
        Assert.Single(Vehicle(VehicleTypes.Bike).CurrentMiddles);
        Assert.Equal(2, Vehicle(VehicleTypes.Car).CurrentMiddles.Count);
        // Scooter 5 segments, bike 3, car 4: twelve segments of two units each.
        Assert.Equal(24f, Formation.FormationLength());
        // 24 units fall in segment 2. Measured before the parts returned, the lone bike's 6 units
        // would have given 0.
        Assert.Equal(2, finish.FlashedIndex);
        // Bringing the parts back leaves the deposit's own counts as they were.
        Assert.Equal(5, deposit.GetTotalCount());
        Assert.False(firstBike.CollisionBehaviour!.Enabled);
    }
}
