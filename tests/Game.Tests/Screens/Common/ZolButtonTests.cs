/*
 * Checks the press feedback and click rule of the button with queued pointer events. The
 * constructor builds one button whose listener counts clicks; each test presses at its centre,
 * waits 0.3 s for the scale animation and compares scale, click count and pressed state.
 */
using System.Numerics;
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Game.Screens.Common;
using ConvoyRush.Game.Tests.Screens;

namespace ConvoyRush.Game.Tests.Screens.Common;

[Collection(GameCollection.Name)]
public sealed class ZolButtonTests : ScreensTest
{
    private readonly ZolButton _button;
    private int _clicks;

    public ZolButtonTests()
    {
        var rect = Canvas.RectTransform.CreateElement("Button", r => r.SizeDelta = new Vector2(400f, 200f));
        rect.Add<Image>(i => i.Color = Color.White);
        _button = rect.Add<ZolButton>();
        _button.OnClick.AddListener(() => _clicks++);
        Host.Step();
    }

    private Vector2 Centre => _button.RectTransform.ScreenRect.Center;

    private float Scale => _button.Transform.LocalScale.X;

    [Fact]
    public void Pressing_shrinks_the_button_and_releasing_over_it_clicks_once_and_restores_the_size()
    {
        World.Input.QueuePointerDown(Centre);
        Host.StepSeconds(0.3);
        Assert.Equal(ZolButton.PressedScale, Scale, 3);
        // Pressing alone must not click; the count rises only after the release over the button.
        Assert.Equal(0, _clicks);

        World.Input.QueuePointerUp(Centre);
        Host.StepSeconds(0.3);
        Assert.Equal(1, _clicks);
        Assert.Equal(1f, Scale, 3);
    }

    [Fact]
    public void Dragging_off_the_button_and_releasing_elsewhere_does_not_click_and_restores_the_size()
    {
        // The button is 200 high and so reaches 100 from its centre in canvas units; 400 is well
        // clear of it.
        var outside = Centre + new Vector2(0f, 400f);
        World.Input.QueuePointerDown(Centre);
        Host.StepSeconds(0.3);
        World.Input.QueuePointerMove(outside);
        Host.StepSeconds(0.3);
        // Leaving the button ends the press while the pointer is still down, so the size is back
        // before the release.
        Assert.False(_button.IsPressed);
        Assert.Equal(1f, Scale, 3);

        World.Input.QueuePointerUp(outside);
        Host.StepSeconds(0.3);
        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void Pressing_a_button_that_is_not_interactable_does_nothing()
    {
        // Switched off before the press, so neither the shrink nor the click may start.
        _button.Interactable = false;

        World.Input.QueuePointerDown(Centre);
        Host.StepSeconds(0.3);
        Assert.Equal(1f, Scale, 3);
        World.Input.QueuePointerUp(Centre);
        Host.StepSeconds(0.3);

        Assert.Equal(0, _clicks);
        Assert.False(_button.IsPressed);
    }
}
