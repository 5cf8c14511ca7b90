using ConvoyRush.Engine.Interface;

namespace ConvoyRush.Engine.Tests.Interface;

public class RectTransformTests
{
    private readonly HeadlessHost _host = new();

    public static TheoryData<string, float[], float[], float[]> Layouts => new()
    {
        // name, {anchorMin xy, anchorMax xy, pivot xy, sizeDelta xy, anchored xy},
        // expected canvas rect at 1080×1920, expected screen rect at 540×1200 (scale 0.5, canvas 1080×2400)
        { "centre", [.5f, .5f, .5f, .5f, .5f, .5f, 200, 100, 0, 0], [440, 910, 200, 100], [220, 575, 100, 50] },
        { "top-left corner", [0, 1, 0, 1, 0, 1, 300, 150, 20, -30], [20, 1740, 300, 150], [10, 1110, 150, 75] },
        { "stretched with margins", [0, 0, 1, 1, .5f, .5f, -40, -60, -10, -10], [10, 20, 1040, 1860], [5, 10, 520, 1170] },
        { "bottom bar", [0, 0, 1, 0, .5f, 0, -100, 200, 0, 50], [50, 50, 980, 200], [25, 25, 490, 100] },
        { "bottom-right pivot", [1, 0, 1, 0, 1, 0, 100, 100, -10, 10], [970, 10, 100, 100], [485, 5, 50, 50] },
        { "right half", [.5f, 0, 1, 1, 0, .5f, 0, 0, 0, 0], [540, 0, 540, 1920], [270, 0, 270, 1200] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void AnchorsPivotAndSizePlaceTheElementAtEveryScreenSize(string name, float[] setup, float[] atReference, float[] atSmallTall)
    {
        var canvas = _host.World.CreateCanvas("Canvas");
        var rect = canvas.CreateElement(name, r =>
        {
            r.AnchorMin = new Vector2(setup[0], setup[1]);
            r.AnchorMax = new Vector2(setup[2], setup[3]);
            r.Pivot = new Vector2(setup[4], setup[5]);
            r.SizeDelta = new Vector2(setup[6], setup[7]);
            r.AnchoredPosition = new Vector2(setup[8], setup[9]);
        });

        AssertRect(atReference, rect.CanvasRect);
        AssertRect(atReference, rect.ScreenRect);

        // The anchored position is kept when the canvas grows; the screen rect follows the new scale.
        _host.World.Input.SetScreen(540, 1200, 96);
        Assert.Equal(new Vector2(setup[8], setup[9]), rect.AnchoredPosition);
        AssertRect(atSmallTall, rect.ScreenRect);
    }

    [Fact]
    public void TheScaleFactorFitsTheWholeReferenceOnScreen()
    {
        var model = _host.World.Interface;
        var cases = new (int W, int H, float Scale, float CanvasW, float CanvasH)[]
        {
            (1080, 1920, 1f, 1080, 1920),
            (540, 960, 0.5f, 1080, 1920),
            (1920, 1080, 0.5625f, 3413.333f, 1920),
            (540, 1200, 0.5f, 1080, 2400),
        };
        foreach (var (w, h, scale, canvasW, canvasH) in cases)
        {
            _host.World.Input.SetScreen(w, h, 96);
            Assert.Equal(scale, model.ScaleFactor, 4);
            Assert.Equal(canvasW, model.CanvasSize.X, 2);
            Assert.Equal(canvasH, model.CanvasSize.Y, 2);
        }
    }

    [Fact]
    public void ChildrenFollowTheirParentsRectangleRotationAndScale()
    {
        var canvas = _host.World.CreateCanvas("Canvas");
        var parent = canvas.CreateElement("Parent", r => r.SizeDelta = new Vector2(400, 200));
        var child = parent.CreateElement("Child", r =>
        {
            r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.One;
            r.SizeDelta = new Vector2(50, 20);
        });
        AssertRect([690, 1040, 50, 20], child.CanvasRect);

        // Growing the parent keeps the child pinned to its top-right corner.
        parent.SizeDelta = new Vector2(600, 200);
        AssertRect([790, 1040, 50, 20], child.CanvasRect);

        // A quarter turn and double scale of the parent about its centre (540, 960).
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        AssertRect([340, 1460, 40, 100], child.CanvasRect);
        Assert.True(child.ContainsScreenPoint(new Vector2(360, 1510)));
        Assert.False(child.ContainsScreenPoint(new Vector2(390, 1510)));
    }

    [Fact]
    public void WorldPositionsAndReparentingAgreeWithTheLayout()
    {
        var canvas = _host.World.CreateCanvas("Canvas");
        var bar = canvas.CreateElement("Bar", r =>
        {
            r.AnchorMin = r.AnchorMax = new Vector2(1, 1);
            r.SizeDelta = new Vector2(200, 80);
            r.AnchoredPosition = new Vector2(-150, -60);
        });
        var holder = canvas.CreateElement("Holder", r =>
        {
            r.AnchorMin = r.AnchorMax = Vector2.Zero;
            r.AnchoredPosition = new Vector2(300, 400);
        });
        var coin = holder.CreateElement("Coin", r => r.SizeDelta = new Vector2(40, 40));

        // Flying a coin to the bar's world position centres it on the bar.
        coin.Transform.Position = bar.Transform.Position;
        Assert.Equal(bar.CanvasRect.Center, coin.CanvasRect.Center);

        // Re-parenting under the bar keeps it where it is on screen.
        var before = coin.ScreenRect;
        coin.Transform.SetParent(bar.Transform);
        AssertRect([before.X, before.Y, before.Width, before.Height], coin.ScreenRect);
        Assert.Equal(Vector2.Zero, coin.AnchoredPosition);

        // A pointer-following element placed by screen position lands there at any screen size.
        _host.World.Input.SetScreen(540, 960, 96);
        coin.ScreenPosition = new Vector2(100, 200);
        Assert.Equal(new Vector2(100, 200), coin.ScreenPosition);
        AssertRect([90, 190, 20, 20], coin.ScreenRect);
        Assert.Throws<InvalidOperationException>(() => canvas.RectTransform.ScreenPosition = Vector2.Zero);
        _host.World.Input.SetScreen(1080, 1920, 96);

        // An element nobody has asked for its layout yet is still moved from where its anchors put it.
        var badge = canvas.CreateElement("Badge", r => r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 1));
        badge.Transform.SetParent(holder.Transform);
        AssertRect([490, 1870, 100, 100], badge.CanvasRect);
    }

    private static void AssertRect(float[] expected, Rect actual)
    {
        float[] values = [actual.X, actual.Y, actual.Width, actual.Height];
        for (var i = 0; i < 4; i++)
            Assert.True(MathF.Abs(expected[i] - values[i]) < 0.01f, $"expected ({string.Join(", ", expected)}) but was ({string.Join(", ", values)})");
    }
}
