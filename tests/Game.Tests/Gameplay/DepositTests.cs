/*
 * Checks how a deposit takes parts from the column: where they land, how the fill mesh and the
 * markers react, and when the deposit counts as full. Tests hand the deposit's collider to the
 * last bike's OnTriggerEnter, which takes that bike off the list at once, so the next read of the
 * last element gives the next part. Flights and fill tweens need time, so the length of the steps
 * between contacts decides whether they overlap. The final test skips the contacts and checks only
 * the totals across deposits.
 */
using ConvoyRush.Engine.Physics;
using ConvoyRush.Game.Gameplay.Deposits;
using ConvoyRush.Game.Gameplay.Formation;
using ConvoyRush.Game.Tests.Levels;

namespace ConvoyRush.Game.Tests.Gameplay;

[Collection(GameCollection.Name)]
public sealed class DepositTests : LevelFixture
{
    /// <summary>
    /// The column starts with one bike, so adding bankLimit + 1 leaves bankLimit + 2 middles. After
    /// the deposit is full two remain, which matters because the last part can never be deposited
    /// and would pass for the wrong reason.
    /// </summary>
    private DepositBehaviour BuildWithDeposit(int bankLimit = 10)
    {
        BuildLevel(LevelJson.With(deposits: $$"""[{ "position": [0, 0, 300], "bankLimit": {{bankLimit}} }]"""));
        for (var i = 0; i < bankLimit + 1; i++)
            Formation.AddPart(VehicleTypes.Bike);
        PassGrace();
        return World.FindObjectOfType<DepositBehaviour>()!;
    }


    [Fact]
    public void Parts_land_in_order_the_fill_rises_a_frame_late_the_markers_take_turns_and_a_full_deposit_moves_away()
    {
        var deposit = BuildWithDeposit();
        var fill = deposit.Mesh!;
        var start = deposit.Transform.Position;
        var landed = new List<VehiclePartBehaviour>();
        var markerOrder = new List<int>();
        var fillTargets = new List<float>();
        for (var n = 0; n < 10; n++)
        {
            var part = Vehicle(VehicleTypes.Bike).CurrentMiddles[^1];
            part.CollisionBehaviour!.OnTriggerEnter(deposit.SceneObject.GetComponent<Collider>()!);
            landed.Add(part);
            markerOrder.Add(deposit.TmpTansform.FindIndex(m => m.ActiveSelf));
            // 0.35 s outlasts one flight, so the previous marker is hidden before the next contact
            // and FindIndex sees only the current one.
            Host.StepSeconds(0.35);
            fillTargets.Add(fill.GetBlendShapeWeight(0));
        }

        Assert.Equal([1, 2, 0, 1, 2, 0, 1, 2, 0, 1], markerOrder);
        // The fill aims at the count before the arriving part: the first part leaves it at 0, the
        // second raises it to 10, and the tenth to 90.
        Assert.Equal([0f, 10f, 20f, 30f, 40f, 50f, 60f, 70f, 80f, 90f], fillTargets);
        Assert.Equal(10, deposit.DepositData.Single(d => d.Type == VehicleTypes.Bike).Count);
        Assert.True(deposit.IsFull);
        Assert.Same(deposit.Transform, landed[0].Transform.Parent);
        Assert.False(landed[0].Enabled);
        Host.StepSeconds(0.6);
        // The part was parented to the deposit, so it still sits on its point after the full
        // deposit has moved to its target.
        Assert.Equal(deposit.Points[0].Position, landed[0].Transform.Position);
        Assert.Equal(deposit.FullTargetTransform!.Position, deposit.Transform.Position);
        Assert.NotEqual(start, deposit.Transform.Position);

        // Full: the next segment passes untouched.
        var passer = Vehicle(VehicleTypes.Bike).CurrentMiddles[^1];
        passer.CollisionBehaviour!.OnTriggerEnter(deposit.SceneObject.GetComponent<Collider>()!);
        Assert.True(passer.IsConnected);
    }

    [Fact]
    public void Two_parts_in_one_frame_tween_the_fill_to_the_same_weight()
    {
        var deposit = BuildWithDeposit();
        Host.Step();
        var collider = deposit.SceneObject.GetComponent<Collider>()!;
        Vehicle(VehicleTypes.Bike).CurrentMiddles[^1].CollisionBehaviour!.OnTriggerEnter(collider);
        Vehicle(VehicleTypes.Bike).CurrentMiddles[^1].CollisionBehaviour!.OnTriggerEnter(collider);
        Host.StepSeconds(0.4);
        // Both contacts read the count from before this frame, which is 0, so both tweens aim at 0
        // although two parts are already counted.
        Assert.Equal(0f, deposit.Mesh!.GetBlendShapeWeight(0));
        Assert.Equal(2, deposit.GetTotalCount());
    }

    [Fact]
    public void Markers_of_parts_arriving_faster_than_a_flight_all_hide_when_their_flights_end()
    {
        var deposit = BuildWithDeposit();
        var collider = deposit.SceneObject.GetComponent<Collider>()!;
        for (var n = 0; n < 3; n++)
        {
            Vehicle(VehicleTypes.Bike).CurrentMiddles[^1].CollisionBehaviour!.OnTriggerEnter(collider);
            // Contacts 0.1 s apart overlap the flights. The final 0.3 s brings even the last part
            // to 0.4 s after its contact.
            Host.StepSeconds(0.1);
        }
        Assert.Contains(deposit.TmpTansform, m => m.ActiveSelf);
        Host.StepSeconds(0.3);
        Assert.All(deposit.TmpTansform, m => Assert.False(m.ActiveSelf));
    }

    [Fact]
    public void The_controller_sums_every_deposit_by_type()
    {
        BuildLevel(LevelJson.With(deposits: """[{ "position": [0, 0, 300], "bankLimit": 5 }, { "position": [5, 0, 400], "bankLimit": 5 }]"""));
        var deposits = World.FindObjectsOfType<DepositBehaviour>();
        // Counts are written directly, so no parts have to fly. Called without a type,
        // VehicleCount adds up the types: 2 + 1 = 3.
        deposits[0].DepositData.Single(d => d.Type == VehicleTypes.Bike).Count = 2;
        deposits[1].DepositData.Single(d => d.Type == VehicleTypes.Car).Count = 1;

        var controller = DepositController.Instance!;
        Assert.Equal(2, controller.VehicleCount(VehicleTypes.Bike));
        Assert.Equal(1, controller.VehicleCount(VehicleTypes.Car));
        Assert.Equal(0, controller.VehicleCount(VehicleTypes.Plane));
        Assert.Equal(3, controller.VehicleCount());
    }
}
