/*
 * Plays touch hints through a TutorialController on a headless world and checks when they
 * complete, what they log and how they animate. The constructor puts an input catcher on the
 * canvas, builds the hint canvas and runs one frame; tests then start a hint with Play, feed
 * pointer events through the world's input queue and step frames so that they take effect.
 * Completion callbacks are counted in _completions, which starts at zero because xUnit creates a
 * new instance for each case. Animation tests skip input and compare hand and ring scales at
 * chosen times.
 */
using System.Numerics;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Game.Gameplay.Movement;
using ConvoyRush.Game.Screens.Tutorials;

namespace ConvoyRush.Game.Tests.Screens;

[Collection(GameCollection.Name)]
public sealed class TutorialTests : ScreensTest
{
    private static readonly Vector2 Centre = new(540f, 960f);

    private readonly TutorialController _controller;
    /// <summary>
    /// Raised only by CountCompletion, so a test that passes another callback to Play, or null,
    /// leaves it untouched.
    /// </summary>
    private int _completions;

    public TutorialTests()
    {
        // The game's full-screen input catcher, under the hint canvas.
        Canvas.CreateElement("InputCatcher", rect =>
        {
            rect.Stretch();
            rect.Add<Image>();
            rect.Add<InputController>();
        });
        _controller = TutorialCanvasBuilder.Create(Host.World);
        Host.Step();
    }

    public enum Gesture
    {
        Press,
        Drag,
    }

    private TutorialBase View(TutorialType type) => _controller.Tutorials[type];

    private void CountCompletion() => _completions++;

    /// <summary>
    /// Plays a whole touch from press to lift, stepping in between so that the press is processed
    /// before the pointer moves or lifts. Two frames follow the lift, so callers can assert at
    /// once.
    /// </summary>
    private void Perform(Gesture gesture)
    {
        var input = Host.World.Input;
        input.QueuePointerDown(Centre);
        Host.Step();
        if (gesture == Gesture.Drag)
        {
            // Moves right in seven steps, one per frame: offsets 20, 50, 80, 110, 140, 170 and
            // 200. The lift then comes at 200 too, so it adds no movement.
            for (var x = 20f; x <= 200f; x += 30f)
            {
                input.QueuePointerMove(Centre + new Vector2(x, 0f));
                Host.Step();
            }
        }
        input.QueuePointerUp(gesture == Gesture.Drag ? Centre + new Vector2(200f, 0f) : Centre);
        Host.StepFrames(2);
    }

    /// <summary>
    /// The rows show that the gestures overlap: a plain press completes Swipe as well as Tap and
    /// Hold, while Drag alone among them needs movement. The press on Hold is lifted after a single
    /// frame, so no long hold is required.
    /// </summary>
    [Theory]
    [InlineData(TutorialType.Tap, Gesture.Press, true)]
    [InlineData(TutorialType.Hold, Gesture.Press, true)]
    [InlineData(TutorialType.Drag, Gesture.Drag, true)]
    [InlineData(TutorialType.Swipe, Gesture.Drag, true)]
    [InlineData(TutorialType.Swipe, Gesture.Press, true)]
    [InlineData(TutorialType.Drag, Gesture.Press, false)]
    public void A_hint_completes_once_on_its_own_gesture(TutorialType type, Gesture gesture, bool completes)
    {
        _controller.Play(type, CountCompletion, "Try it", 1f);
        Host.Step();
        Assert.True(View(type).SceneObject.ActiveSelf);
        Assert.Equal("Try it", View(type).Text!.Content);

        Perform(gesture);

        Assert.Equal(completes ? 1 : 0, _completions);
        Assert.Equal(!completes, View(type).SceneObject.ActiveSelf);
        Assert.Equal(completes ? null : View(type), _controller.ActiveTutorial);

        // A second gesture must not raise the count: a finished hint no longer listens, and a Drag
        // hint still waiting ignores another plain press.
        Perform(gesture);
        Assert.Equal(completes ? 1 : 0, _completions);
    }

    [Fact]
    public void The_swipe_hint_hides_and_clears_itself_before_the_caller_hears_so_the_caller_can_chain_the_next()
    {
        // Starts as a non-null view so that the later null check proves two things: the callback
        // ran, and the controller had already cleared its active hint by then.
        TutorialBase? activeWhenCalled = View(TutorialType.Tap);
        _controller.Play(TutorialType.Swipe, () =>
        {
            activeWhenCalled = _controller.ActiveTutorial;
            _controller.Play(TutorialType.Tap, CountCompletion, "", 1f);
        }, "Swipe To Start", 1f);
        Host.Step();
        var input = Host.World.Input;
        input.QueuePointerDown(Centre);
        Host.Step();
        input.QueuePointerMove(Centre + new Vector2(60f, 0f));

        // The swipe completes while the pointer is still down, within three frames of a 60 unit
        // move.
        Assert.True(Host.StepUntil(() => !View(TutorialType.Swipe).SceneObject.ActiveSelf, maxFrames: 3));
        Assert.Null(activeWhenCalled);
        Assert.Same(View(TutorialType.Tap), _controller.ActiveTutorial);
        Assert.True(View(TutorialType.Tap).SceneObject.ActiveSelf);
        // Had the swipe still been active inside its own callback, the nested Play would have been
        // refused with this error.
        Assert.False(Log.Contains("currently running"));

        // The pointer that finished the swipe is still held, so it is lifted first and a fresh
        // press completes the chained Tap hint.
        input.QueuePointerUp(Centre);
        Host.Step();
        input.QueuePointerDown(Centre);
        Host.StepFrames(2);
        Assert.Equal(1, _completions);
    }

    [Fact]
    public void Stopping_a_playing_hint_completes_it_and_a_later_touch_has_no_effect_on_it()
    {
        _controller.Play(TutorialType.Tap, CountCompletion, "Tap To Play", 2f);
        Host.Step();

        _controller.StopActiveTutorial();
        Host.Step();

        // Stopping runs the completion callback just as a gesture would, so a caller cannot tell
        // the two apart by the callback alone.
        Assert.Equal(1, _completions);
        Assert.Null(_controller.ActiveTutorial);
        Assert.False(View(TutorialType.Tap).SceneObject.ActiveSelf);
        Perform(Gesture.Press);
        Assert.Equal(1, _completions);
        Assert.False(View(TutorialType.Tap).SceneObject.ActiveSelf);

        _controller.StopActiveTutorial();
        Assert.True(Log.Contains("There is not an active tutorial!", LogChannel.Warning));

        // Played again with an empty text, the view keeps the text it had.
        _controller.Play(TutorialType.Tap, CountCompletion, "", 1f);
        Assert.Equal("Tap To Play", View(TutorialType.Tap).Text!.Content);
        Perform(Gesture.Press);
        Assert.Equal(2, _completions);
    }

    [Fact]
    public void Only_one_hint_plays_and_a_refused_caller_is_never_called_back()
    {
        var refused = 0;
        _controller.Play(TutorialType.Swipe, CountCompletion, "Swipe To Start", 1f);
        _controller.Play(TutorialType.Tap, () => refused++, "Tap", 1f);
        Assert.True(Log.Contains("There is a tutorial which is currently running!", LogChannel.Error));
        Assert.False(View(TutorialType.Tap).SceneObject.ActiveSelf);

        // Takes Hold out of the lookup so that the later Play finds no view for it. That Play logs
        // an error and leaves no hint active, instead of throwing.
        _controller.Tutorials.Remove(TutorialType.Hold);
        _controller.StopActiveTutorial();
        Host.Step();
        _controller.Play(TutorialType.Hold, () => refused++, "Hold", 1f);
        Assert.True(Log.Contains("There is not a tutorial with type: Hold", LogChannel.Error));
        Assert.Null(_controller.ActiveTutorial);

        Perform(Gesture.Drag);
        Perform(Gesture.Press);
        // The single completion comes from stopping the swipe; the gestures afterwards reach no
        // hint, and neither refused callback runs.
        Assert.Equal((1, 0), (_completions, refused));
    }

    /// <summary>
    /// The hand shrinks from 1 to 0.8 in one half cycle and grows back in the next. At speed 2 the
    /// half cycle is 0.6 / 2 = 0.3 seconds, so the samples fall at 0.15, 0.3 and 0.6 seconds.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.6f)]
    [InlineData(2f, 0.3f)]
    public void The_tap_pulse_takes_its_half_cycle_divided_by_the_speed(float speed, float halfCycle)
    {
        var view = View(TutorialType.Tap);
        _controller.Play(TutorialType.Tap, null, "", speed);
        var hand = view.HandImage!.Transform;

        Host.StepSeconds(halfCycle / 2);
        Assert.Equal(0.9f, hand.LocalScale.X, 2);
        Host.StepSeconds(halfCycle / 2);
        Assert.Equal(0.8f, hand.LocalScale.X, 3);
        Host.StepSeconds(halfCycle);
        Assert.Equal(1f, hand.LocalScale.X, 3);
        // Holds for the speed 2 row too: the speed given to Play does not show up in this
        // property.
        Assert.Equal(1f, view.SpeedMultiplier);
    }

    [Fact]
    public void The_hold_hand_presses_then_the_ring_grows_then_both_let_go_together_and_it_starts_over()
    {
        var view = (HoldTutorial)View(TutorialType.Hold);
        _controller.Play(TutorialType.Hold, null, "", 1f);
        var hand = view.HandImage!.Transform;
        var ring = view.HoldPoint!.Transform;

        (float Hand, float Ring) At(double seconds)
        {
            Host.StepSeconds(seconds);
            return (hand.LocalScale.X, ring.LocalScale.X);
        }

        // Each call advances the clock further, so the samples fall at 0.9, 1.8, 2.3, 2.6, 2.9 and
        // 3.35 seconds. Hand down by 0.9, ring full by 1.8, both still held at 2.3, halfway back
        // at 2.6 and at rest at 2.9; the last sample is halfway through the next press.
        Assert.Equal((0.9f, 1f), At(0.9), ScaleComparer);
        Assert.Equal((0.9f, 1.5f), At(0.9), ScaleComparer);
        Assert.Equal((0.9f, 1.5f), At(0.5), ScaleComparer);
        Assert.Equal((0.95f, 1.25f), At(0.3), ScaleComparer);
        Assert.Equal((1f, 1f), At(0.3), ScaleComparer);
        Assert.Equal((0.95f, 1f), At(0.45), ScaleComparer);
    }

    /// <summary>
    /// Compares both scales within 0.002, since stepped frames rarely land on exact values. The
    /// constant hash keeps pairs that count as equal from hashing differently.
    /// </summary>
    private static readonly IEqualityComparer<(float, float)> ScaleComparer = EqualityComparer<(float, float)>.Create(
        (a, b) => MathF.Abs(a.Item1 - b.Item1) < 2e-3f && MathF.Abs(a.Item2 - b.Item2) < 2e-3f, _ => 0);
}
