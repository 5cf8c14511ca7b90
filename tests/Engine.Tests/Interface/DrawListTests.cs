/*
 * Checks the flat list of graphics that the interface builds from its canvases for drawing: their
 * order, and the clip, colour and visibility each item carries. Every test builds a small tree of
 * elements in its own headless world, then asks for the list anew after changing the tree. The
 * last test repeats the walk together with a hit test, to hold both to no allocation once warm.
 */
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Interface;

namespace ConvoyRush.Engine.Tests.Interface;

public class DrawListTests
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Builds the list afresh on each call, so it shows changes made to the tree since the last
    /// one.
    /// </summary>
    private List<string> Names()
    {
        var names = new List<string>();
        foreach (var item in _host.World.Interface.BuildDrawList())
            names.Add(item.Graphic.SceneObject.Name);
        return names;
    }

    [Fact]
    public void CanvasesDrawBySortingOrderThenHierarchyAndElementsDepthFirstInSiblingOrder()
    {
        var world = _host.World;
        var overlay = world.CreateCanvas("Overlay", sortingOrder: 5);
        var hud = world.CreateCanvas("Hud", sortingOrder: 0);
        var hud2 = world.CreateCanvas("Hud2", sortingOrder: 0);
        overlay.CreateElement("o").Add<Image>();
        hud2.CreateElement("h2").Add<Image>();
        var a = hud.CreateElement("a");
        a.Add<Image>();
        a.CreateElement("a1").Add<Text>();
        var b = hud.CreateElement("b");
        b.Add<Image>();
        hud.CreateElement("inactive", r => r.SceneObject.SetActive(false)).Add<Image>();

        // Hud and Hud2 tie at 0, so the one created first leads; Overlay was created before both
        // but its order of 5 puts it last. Label a1 comes right after its parent a and before the
        // sibling b, and the inactive element is left out.
        Assert.Equal(["a", "a1", "b", "h2", "o"], Names());

        b.Transform.SetAsFirstSibling();
        // With order 9 the canvas now draws after Hud2 at 0 and Overlay at 5, taking its elements
        // along.
        hud.SortingOrder = 9;
        Assert.Equal(["h2", "o", "b", "a", "a1"], Names());

        // A nested canvas with its own sorting order draws as a layer of its own.
        var nested = a.CreateElement("popup");
        // Order 7 falls between Overlay at 5 and Hud at 9, so p leaves its place below a and draws
        // before all of Hud.
        nested.Add<Canvas>(c => { c.OverrideSorting = true; c.SortingOrder = 7; });
        nested.CreateElement("p").Add<Image>();
        Assert.Equal(["h2", "o", "p", "b", "a", "a1"], Names());
    }

    [Fact]
    public void APlainObjectUnderACanvasActsAsAContainerCoveringItsParent()
    {
        var canvas = _host.World.CreateCanvas("Canvas");
        var plain = _host.World.CreateObject("Plain", canvas.Transform);
        // Pinned to its parent's lower-left corner, the element lands at the canvas origin only if
        // the plain object covers the whole canvas. Its size of 100 by 100 is the default.
        var corner = _host.World.CreateElement("Corner", plain.Transform, r =>
        {
            r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
            r.Add<Image>();
        });
        Assert.Equal(["Corner"], Names());
        Assert.Equal(new Rect(0, 0, 100, 100), corner.CanvasRect);
    }

    [Fact]
    public void ItemsCarryClipAlphaTintAndVisibility()
    {
        var canvas = _host.World.CreateCanvas("Canvas");
        var group = canvas.CreateElement("Group");
        group.Add<CanvasGroup>().Alpha = 0.5f;
        var viewport = group.CreateElement("Viewport", r => r.SizeDelta = new Vector2(200, 100));
        viewport.Add<Image>();
        // The hidden mask graphic keeps its item in the list, marked as not visible. The mask
        // clips the children and not its own graphic.
        viewport.Add<Mask>().ShowMaskGraphic = false;
        var row = viewport.CreateElement("Row", r => r.SizeDelta = new Vector2(500, 50));
        row.Add<Image>(i => i.Color = new Color(1, 0, 0, 0.8f));
        row.Add<Button>().Interactable = false;

        var items = _host.World.Interface.BuildDrawList().ToArray();
        Assert.Equal(2, items.Length);
        Assert.False(items[0].Visible);
        Assert.False(items[0].IsClipped);
        Assert.True(items[1].Visible);
        Assert.True(items[1].IsClipped);
        // The viewport is centred on 1080x1920: (1080 - 200) / 2 = 440 and (1920 - 100) / 2 = 910.
        // The row's own rectangle is measured from its centred pivot, so it starts at minus half
        // its size and is not cut by the clip.
        Assert.Equal(new Rect(440, 910, 200, 100), items[1].ClipRect);
        Assert.Equal(new Rect(-250, -25, 500, 50), items[1].LocalRect);
        Assert.Equal(0.5f, items[1].GroupAlpha);
        var tint = new Button().DisabledTint;
        // The disabled tint multiplies each channel, so green and blue stay 0, and alpha is the
        // product of the image's, the tint's and the group's.
        Assert.Equal(new Color(tint.R, 0, 0, 0.8f * tint.A * 0.5f), items[1].Color);

        // A clear fill is drawn while its outline shows.
        var rings = _host.World.CreateCanvas("Rings");
        // Four clear fills: only the first has an outline with both a width and a colour that
        // shows. The others lack the colour, the width, or the group's alpha.
        rings.CreateElement("Ring").Add<Image>(i => (i.Color, i.OutlineWidth, i.OutlineColor) = (Color.Clear, 4f, Color.White));
        rings.CreateElement("ClearOutline").Add<Image>(i => (i.Color, i.OutlineWidth, i.OutlineColor) = (Color.Clear, 4f, Color.Clear));
        rings.CreateElement("NoOutline").Add<Image>(i => (i.Color, i.OutlineColor) = (Color.Clear, Color.White));
        var faded = rings.CreateElement("Faded");
        faded.Add<CanvasGroup>().Alpha = 0f;
        faded.CreateElement("FadedRing").Add<Image>(i => (i.Color, i.OutlineWidth, i.OutlineColor) = (Color.Clear, 4f, Color.White));
        var visible = _host.World.Interface.BuildDrawList().ToArray().Where(i => i.Visible).Select(i => i.Graphic.SceneObject.Name);
        Assert.Equal(["Row", "Ring"], visible);
    }

    [Fact]
    public void AWarmDrawWalkAndHitTestAllocateNothing()
    {
        var canvas = _host.World.CreateCanvas("Canvas");
        for (var i = 0; i < 20; i++)
        {
            var row = canvas.CreateElement("Row" + i, r => r.AnchoredPosition = new Vector2(0, i * 60));
            row.Add<Image>();
            row.Add<Mask>();
            row.CreateElement("Label").Add<Text>(t => t.Content = "<b>Row</b> " + i);
        }
        var model = _host.World.Interface;
        void Frame()
        {
            foreach (var item in model.BuildDrawList())
            {
                if (item.Graphic is Text text)
                    _ = text.GetLayout();
            }
            // Rows are 100 high and 60 apart, so height 1000 lies in the overlap of the first row
            // (910 to 1010) and the second (970 to 1070), and the hit test has masked rows to
            // choose from.
            model.Raycast(new Vector2(540, 1000));
        }
        // The first frames may allocate while buffers and text layouts are made; counting starts
        // after them.
        for (var i = 0; i < 3; i++)
            Frame();
        // The counter covers this thread only, so tests running in parallel don't disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
            Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
