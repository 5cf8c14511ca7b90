/*
 * Checks the tween shortcuts for interface elements: fades, colour changes, anchored moves and
 * resizing. Each test starts tweens between frames, advances the host by whole frames and compares
 * the values partway or at the end. Frame length and tween duration together fix the expected
 * numbers.
 */
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Tweening;

namespace ConvoyRush.Engine.Tests.Interface;

public class InterfaceTweenTests
{
    /// <summary>
    /// At 0.1 s a frame, a tween of 1 s is halfway after 5 frames and done after 10.
    /// </summary>
    private readonly HeadlessHost _host = new(frameDelta: 0.1f);

    [Fact]
    public void ShortcutsDriveColoursPlacementAndSize()
    {
        var canvas = _host.World.CreateCanvas("Canvas");
        var rect = canvas.CreateElement("Bar", r => r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 1f));
        var image = rect.Add<Image>(i => i.Color = new Color(1, 0, 0, 1));
        var label = rect.CreateElement("Label").Add<Text>();

        image.FadeTo(0f, 1f).SetEase(Ease.Linear);
        label.ColorTo(Color.Black, 1f).SetEase(Ease.Linear);
        rect.AnchorMoveTo(new Vector2(0, 225), 1f, snapping: true).SetEase(Ease.Linear);
        rect.SizeTo(new Vector2(300, 200), 1f).SetEase(Ease.Linear);

        _host.StepFrames(5); // tweens made between frames start with the next one
        Assert.Equal(new Color(1, 0, 0, 0.5f), image.Color);
        Assert.Equal(0.5f, label.Color.R, 3);
        Assert.Equal(new Vector2(0, 113), rect.AnchoredPosition); // 112.5 snapped
        // The size starts at the default 100×100, so halfway to 300×200 it is 200×150.
        Assert.Equal(new Vector2(200, 150), rect.SizeDelta);

        _host.StepFrames(5);
        Assert.Equal(0f, image.Color.A);
        Assert.Equal(new Vector2(0, 225), rect.AnchoredPosition);
        // Anchored to the top centre: 225 above the canvas's top edge.
        Assert.Equal(1920 + 225, rect.CanvasRect.Center.Y, 3);
    }

    [Fact]
    public void PlacementTweensStopWithTheirObjectAndFadesWithTheirGroup()
    {
        var canvas = _host.World.CreateCanvas("Canvas");
        var rect = canvas.CreateElement("Needle");
        var group = rect.Add<CanvasGroup>();
        rect.AnchorMoveXTo(100, 1f);
        group.FadeTo(0f, 1f).SetEase(Ease.Linear);
        _host.StepFrames(3);

        // Kill returns how many tweens it stopped. Only the move has the scene object as its
        // target; the fade is not counted, though its group sits on the same object.
        Assert.Equal(1, _host.World.Tweens.Kill(rect.SceneObject));
        var x = rect.AnchoredPosition.X;
        _host.StepFrames(3);
        Assert.Equal(x, rect.AnchoredPosition.X);
        // The group's fade has the group as its target and runs on: 0.6 s in.
        Assert.Equal(0.4f, group.Alpha, 3);
    }
}
