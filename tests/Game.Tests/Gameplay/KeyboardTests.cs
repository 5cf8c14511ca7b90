/*
 * Drives a started level with queued key events and checks the result through InputController's
 * events and the player's position. StartLevel builds the scene, waits for it to settle and only
 * then starts recording events; Hold then presses one key for a number of frames. The tests
 * compare that with what a finger would do: the same event order, the same sideways distance as a
 * drag, and no effect under a popup.
 */
using ConvoyRush.Engine.Input;
using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Gameplay.Movement;
using ConvoyRush.Game.Screens.Settings;
using ConvoyRush.Game.Tests.EndToEnd;
using ConvoyRush.Studio.Navigation;

namespace ConvoyRush.Game.Tests.Gameplay;

/// <summary>The keyboard beside the mouse: held keys are the finger, arrows and A/D steer as a drag would.</summary>
[Collection(GameCollection.Name)]
public sealed class KeyboardTests : GameTest
{
    private readonly List<string> _events = [];
    private bool _hintFinished;

    private float Lateral => LevelBehaviour.Player!.RootControl!.Transform.LocalPosition.X;

    /// <summary>
    /// The recorders are attached after the crossfade has gone and 1.2 s more have passed, so
    /// _events holds only what the test itself causes. The hint handler is attached right after the
    /// build, so a completion during the wait would count too.
    /// </summary>
    private void StartLevel(bool creative = false)
    {
        var game = LevelScene.Build(World, new LevelSceneOptions(Creative: creative));
        LevelBehaviour.TutorialCompleted += () => _hintFinished = true;
        Assert.True(Host.StepUntil(() => game.CurrentLevel is not null && CrossfadeBehaviour.Instance is { SceneObject.ActiveSelf: false }, 600));
        Host.StepSeconds(1.2);
        InputController.PointerDown += _ => _events.Add("down");
        InputController.PointerUp += () => _events.Add("up");
        InputController.Pressed += p => _events.Add(p ? "pressed" : "released");
    }

    /// <summary>
    /// The key-up is only queued, so one more step is needed before its events can be seen.
    /// </summary>
    private void Hold(Key key, int frames)
    {
        World.Input.QueueKeyDown(key);
        Host.StepFrames(frames);
        World.Input.QueueKeyUp(key);
        Host.Step();
    }

    [Theory]
    [InlineData(Key.Space, false, true)]
    [InlineData(Key.Up, false, true)]
    [InlineData(Key.W, false, true)]
    [InlineData(Key.Space, true, false)]
    [InlineData(Key.W, true, true)]
    public void A_held_key_is_a_finger_that_finishes_the_start_hint_and_drives_except_space_in_creative_mode(Key key, bool creative, bool drives)
    {
        StartLevel(creative);
        var start = LevelBehaviour.Player!.Transform.Position.Z;

        Hold(key, 30);

        // Thirty held frames give one press and one release, not one per frame, and the pointer
        // event comes before the state change.
        Assert.Equal(drives ? ["down", "pressed", "up", "released"] : [], _events);
        Assert.Equal(drives, _hintFinished);
        Assert.Equal(drives, LevelBehaviour.Player.Transform.Position.Z > start + 5f);
    }

    [Fact]
    public void Steering_keys_move_the_column_as_far_as_a_drag_of_one_screen_width_a_second()
    {
        StartLevel();
        var player = new ScriptedPlayer(Host);
        player.Press();
        var before = Lateral;

        Hold(Key.Right, 12);
        var byKey = Lateral - before;
        Hold(Key.A, 6);
        var back = Lateral - before - byKey;
        // The first move of a drag only begins it; the speed is measured from the next.
        player.Slide(20f, 0f, 2);
        var dragStart = Lateral;
        player.Slide(World.Input.ScreenWidth * 12f / 60f, 0f, 12);
        var byDrag = Lateral - dragStart;

        // Twelve frames at 60 a second are 0.2 s, so 22 units a second give 4.4 units; the six
        // frames back give half of that, 2.2, with the opposite sign.
        Assert.Equal(22f * 12f / 60f, byKey, 2);
        Assert.Equal(-byKey / 2f, back, 2);
        Assert.Equal(byDrag, byKey, 2);
    }

    [Fact]
    public void No_key_drives_or_steers_while_a_popup_shows()
    {
        StartLevel();
        Nav.Popup.Register(SettingsPopup.Name, NavigationType.Stack);
        Host.StepSeconds(0.5);
        var before = (LevelBehaviour.Player!.Transform.Position, Lateral);

        World.Input.QueueKeyDown(Key.W);
        World.Input.QueueKeyDown(Key.Right);
        Host.StepSeconds(0.5);

        Assert.False(InputController.IsPressed);
        // The comparison is exact, so even a slight drift forward or sideways fails.
        Assert.Equal(before, (LevelBehaviour.Player.Transform.Position, Lateral));
        Assert.Empty(_events);
    }
}
