/*
 * Plays scripted touches against a small level and checks how presses, drags and the finish move
 * the column. The constructor builds the interface, then the level, and subscribes to the input
 * events so that each adds a word to one list in the order raised. The tests press, slide and step
 * the host, then compare that list and the column's position with what the touch should have
 * caused.
 */
using System.Numerics;
using ConvoyRush.Game.Gameplay.Finish;
using ConvoyRush.Game.Gameplay.Movement;
using ConvoyRush.Game.Screens;
using ConvoyRush.Game.Tests.EndToEnd;
using ConvoyRush.Game.Tests.Levels;

namespace ConvoyRush.Game.Tests.Gameplay;

[Collection(GameCollection.Name)]
public sealed class InputAndMovementTests : LevelFixture
{
    private readonly List<string> _events = [];

    public InputAndMovementTests()
    {
        GameInterface.Build(World);
        BuildLevel(LevelJson.With());
        InputController.PointerDown += _ => _events.Add("down");
        InputController.PointerUp += () => _events.Add("up");
        InputController.Pressed += p => _events.Add(p ? "pressed" : "released");
        InputController.DragBegin += _ => _events.Add("drag");
    }

    /// <summary>
    /// Steering shows up as the root's local X, while forward travel shows up as Z on the
    /// formation's own transform.
    /// </summary>
    private Vector3 Holder => Formation.RootControl!.Transform.LocalPosition;

    [Fact]
    public void A_tap_drives_forward_only_while_held_and_never_begins_a_drag()
    {
        var player = new ScriptedPlayer(Host);
        player.Press();
        Host.StepSeconds(0.5);
        player.Release();
        // Read straight after the release: half a second at 20 units per second gives about 10,
        // and the exact comparison below proves the column doesn't coast.
        var driven = Formation.Transform.Position.Z;
        Host.StepSeconds(0.5);

        Assert.Equal(["down", "pressed", "up", "released"], _events);
        Assert.InRange(driven, 20f * 0.5f - 0.5f, 20f * 0.5f + 0.5f);
        Assert.Equal(driven, Formation.Transform.Position.Z);
        Assert.False(InputController.IsPressed);
    }

    [Fact]
    public void After_the_finish_is_touched_the_column_slides_onto_it_and_drives_no_further_while_still_held()
    {
        var finish = World.FindObjectOfType<FinishController>()!;
        // Near enough to reach quickly: the column is at about 10 after the first half second, so
        // some 30 units remain, which take 0.6 s at 50 units per second.
        finish.Transform.Position = new Vector3(0f, 0f, 40f);
        var player = new ScriptedPlayer(Host);
        player.Press();
        Host.StepSeconds(0.5);
        var distance = finish.Transform.Position.Z - Formation.Transform.Position.Z;

        Formation.FinishReached(finish);
        Host.StepSeconds(distance / 50f + 0.1);
        Assert.Equal(finish.Transform.Position, Formation.Transform.Position);
        Host.StepSeconds(2);

        Assert.True(InputController.IsPressed);
        Assert.Equal(finish.Transform.Position, Formation.Transform.Position);
    }

    /// <summary>
    /// A quarter of the 1080 pixel width gives 22 / 4 = 5.5. A full width would give 22 but stops
    /// at 8, and so does 7.9 + 10 × 22 / 1080 ≈ 8.1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1080f, 8f)]
    [InlineData(0f, -1080f, -8f)]
    [InlineData(0f, 270f, 5.5f)]
    [InlineData(7.9f, 10f, 8f)]
    public void Dragging_steers_the_root_by_twenty_two_units_per_screen_width_within_the_corridor(float startX, float pixels, float expectedX)
    {
        var player = new ScriptedPlayer(Host);
        player.Press();
        // Get past the interface's own drag threshold before the measured move.
        player.Slide(0f, 20f, 2);
        Formation.RootControl!.Transform.LocalPosition = new Vector3(startX, 0f, 0f);
        player.Slide(pixels, 0f, 10);
        Assert.Equal(expectedX, Holder.X, 4);
        Assert.Contains("drag", _events);
    }

    [Fact]
    public void Each_drag_is_announced_only_once_it_passes_the_threshold_however_the_last_one_ended()
    {
        World.Input.SetScreen(1080, 1920, dpi: 4000f);
        var player = new ScriptedPlayer(Host);
        var announced = new List<int>();
        void Drag(float pixels)
        {
            player.Press();
            player.Slide(pixels, 0f, 3);
            Host.StepFrames(3);
            // A running total taken before the release, so a short drag must leave the previous
            // number unchanged: 200 pixels gives 1, 15 keeps 1, 200 gives 2, 15 keeps 2.
            announced.Add(_events.Count(e => e == "drag"));
            player.Release();
            Host.StepFrames(2);
        }

        Drag(200f);
        Drag(15f);
        Drag(200f);
        Drag(15f);
        Assert.Equal([1, 1, 2, 2], announced);
    }

    [Fact]
    public void A_drag_inside_the_density_threshold_steers_but_is_never_announced()
    {
        World.Input.SetScreen(1080, 1920, dpi: 4000f);
        var player = new ScriptedPlayer(Host);
        player.Press();
        player.Slide(15f, 0f, 3);
        Host.StepFrames(3);
        player.Release();

        Assert.DoesNotContain("drag", _events);
        Assert.True(Holder.X > 0f);
    }
}
