using System.Numerics;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Screens;
using ConvoyRush.Game.Screens.Tutorials;
using ConvoyRush.Game.Tests.EndToEnd;

namespace ConvoyRush.Game.Tests.Screens;

[Collection(GameCollection.Name)]
public sealed class TutorialTests : GameTest
{
    private readonly TutorialController _controller;
    private readonly TutorialBase _swipe;

    public TutorialTests()
    {
        GameHud.Build(World);
        Host.Step();
        _controller = TutorialController.Instance!;
        _swipe = _controller.Tutorials[TutorialType.Swipe];
    }

    [Fact]
    public void A_real_drag_finishes_the_swipe_hint_and_the_hint_is_idle_again_before_the_caller_hears()
    {
        var calls = 0;
        var replayed = false;
        _controller.Play(TutorialType.Swipe, () =>
        {
            calls++;
            Assert.Null(_controller.ActiveTutorial);
            if (!replayed)
            {
                replayed = true;
                _controller.Play(TutorialType.Swipe, null, "", 1f);
            }
        }, LevelBehaviour.StartHintText, 1f);
        Host.Step();
        Assert.True(_swipe.SceneObject.ActiveSelf);
        Assert.Equal(LevelBehaviour.StartHintText, _swipe.Text!.Content);

        var player = new ScriptedPlayer(Host);
        player.Press();
        player.Slide(40f, 0f, 4);
        Host.StepFrames(2);

        Assert.Equal(1, calls);
        Assert.Same(_swipe, _controller.ActiveTutorial);
        Assert.Equal(LevelBehaviour.StartHintText, _swipe.Text.Content);
        Assert.False(Log.Contains("currently running", LogChannel.Error));
    }

    [Fact]
    public void Stopping_a_hint_completes_it_once_and_a_second_play_is_refused()
    {
        var first = 0;
        var second = 0;
        _controller.Play(TutorialType.Swipe, () => first++, "Swipe", 1f);
        _controller.Play(TutorialType.Swipe, () => second++, "Other", 1f);
        _controller.Play(TutorialType.Hold, () => second++, "Hold", 1f);
        Assert.True(Log.Contains("There is a tutorial which is currently running!", LogChannel.Error));

        _controller.StopActiveTutorial();
        Host.StepFrames(2);
        Assert.False(_swipe.SceneObject.ActiveSelf);
        var player = new ScriptedPlayer(Host);
        player.Press();
        player.Slide(40f, 0f, 4);
        Host.StepFrames(2);
        Assert.Equal((1, 0), (first, second));
        Assert.Equal("Swipe", _swipe.Text!.Content);

        _controller.Play(TutorialType.Hold, () => second++, "Hold", 1f);
        Assert.True(Log.Contains("There is not a tutorial with type: Hold", LogChannel.Error));
        _controller.StopActiveTutorial();
        Assert.True(Log.Contains("There is not an active tutorial!", LogChannel.Warning));
    }

    [Theory]
    [InlineData(1f, 0.6f)]
    [InlineData(2f, 0.3f)]
    public void The_tap_hint_pulses_faster_with_a_higher_speed(float speed, float halfCycle)
    {
        var tap = World.CreateElement("TapHint", World.Interface.World.FindObjectOfType<Canvas>()!.Transform, r => r.Stretch()).Add<TapTutorial>();
        tap.HandImage = tap.RectTransform().CreateElement("Hand");
        _controller.Tutorials[TutorialType.Tap] = tap;
        _controller.Play(TutorialType.Tap, null, "Tap", speed);
        Host.StepSeconds(halfCycle);
        Assert.Equal(0.8f, tap.HandImage.Transform.LocalScale.X, 2);
        Assert.Equal(1f, tap.SpeedMultiplier);
        Host.StepSeconds(halfCycle);
        Assert.Equal(1f, tap.HandImage.Transform.LocalScale.X, 2);

        World.Input.QueuePointerDown(new Vector2(540f, 700f));
        Host.StepFrames(2);
        Assert.False(tap.SceneObject.ActiveSelf);
        Assert.Null(_controller.ActiveTutorial);
        _controller.Play(TutorialType.Tap, null, "", speed);
        Assert.Equal(Vector3.One, tap.HandImage.Transform.LocalScale);
    }
}

internal static class RectTransformOf
{
    public static RectTransform RectTransform(this Engine.Scenes.Component component) => InterfaceObjects.RectTransformOf(component.SceneObject);
}
