/*
 * Builds the whole canvas in one call to Build, from the title bar down to the list that BuildList
 * adds. Elements are configured in callbacks, and the order matters where one needs another: the
 * count text is created before the button, whose ClickCounter writes to it, and the list's rows
 * before the ScrollList that moves them. Decorative images and texts give up pointer events, so
 * that presses reach the element meant to handle them. SandboxColumn asks this interface whether a
 * press hit something before it starts steering.
 */
using System.Numerics;
using ConvoyRush.Engine;
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Interface;

namespace ConvoyRush.Desktop.Sandbox;

/// <summary>
/// The sandbox's interface, laid out in the 1080×1920 reference (Y up): a title bar with rich text,
/// a row of sprite icons, a button that counts clicks into a text, and a masked list that scrolls
/// by dragging. The window test clicks the button at <see cref="ButtonCentre"/> and reads the count
/// text around <see cref="CountCentre"/>.
/// </summary>
internal static class SandboxInterface
{
    public static readonly Vector2 ButtonCentre = new(250f, 1700f);
    public static readonly Vector2 CountCentre = new(250f, 1580f);
    public static readonly Vector2 ListCentre = new(830f, 1560f);
    public const int ListRows = 12;

    public static readonly Color Panel = new(0.08f, 0.1f, 0.16f, 0.78f);
    public static readonly Color ButtonColor = new(0.98f, 0.75f, 0.18f);

    public static void Build(World world)
    {
        var canvas = world.CreateCanvas("Sandbox Interface", sortingOrder: 10);
        var bar = canvas.CreateElement("Title Bar", r =>
        {
            // Anchored along the parent's top edge with the pivot there too, so the bar hangs down
            // 120 units. The width in SizeDelta is added to the anchored span, and zero means the
            // full width.
            r.AnchorMin = new Vector2(0f, 1f);
            r.AnchorMax = new Vector2(1f, 1f);
            r.Pivot = new Vector2(0.5f, 1f);
            r.SizeDelta = new Vector2(0f, 120f);
            r.AnchoredPosition = Vector2.Zero;
            r.Add<Image>(i => i.Color = Panel);
        });
        bar.CreateElement("Title", r =>
        {
            r.Stretch(new Vector2(30f, 0f), new Vector2(30f, 0f));
            r.Add<Text>(t =>
            {
                t.Content = "<b>Convoy</b> <color=#FFD23F>Rush</color>  sandbox";
                t.FontSize = 48f;
                t.Alignment = TextAlignment.MiddleLeft;
                t.RaycastTarget = false;
            });
        });
        var icons = new[] { "coin", "star", "heart", "check", "gear", "lock", "play", "hand" };
        for (var i = 0; i < icons.Length; i++)
        {
            var name = icons[i];
            // Icons are 46 wide on a step of 54, leaving gaps of 8. The eighth is centred at 650 +
            // 7 × 54 = 1028 and ends at 1051, inside the 1080 width.
            var x = 650f + i * 54f;
            bar.CreateElement("Icon " + name, r =>
            {
                r.AnchorMin = r.AnchorMax = new Vector2(0f, 0.5f);
                r.SizeDelta = new Vector2(46f, 46f);
                r.AnchoredPosition = new Vector2(x, 0f);
                r.Add<Image>(img =>
                {
                    img.Sprite = name;
                    img.Color = new Color(1f, 0.85f, 0.3f);
                    img.RaycastTarget = false;
                });
            });
        }

        // Assigned inside the callback below, which the compiler can't follow, hence the null!
        // start value.
        Text count = null!;
        canvas.CreateElement("Count", r =>
        {
            Place(r, CountCentre, new Vector2(380f, 90f));
            r.Add<Image>(i =>
            {
                i.Color = Panel;
                i.CornerRadius = 20f;
                // A press on this panel falls through to the 3D view and can steer the column.
                i.RaycastTarget = false;
            });
        }).CreateElement("Count Text", r =>
        {
            r.Stretch();
            count = r.Add<Text>(t =>
            {
                t.FontSize = 52f;
                t.Color = Color.White;
                t.RaycastTarget = false;
            });
        });
        var button = canvas.CreateElement("Button", r =>
        {
            Place(r, ButtonCentre, new Vector2(380f, 120f));
            r.Add<Image>(i =>
            {
                i.Color = ButtonColor;
                i.CornerRadius = 36f;
                i.OutlineWidth = 6f;
                i.OutlineColor = new Color(0.45f, 0.25f, 0.05f);
            });
            r.Add<Button>();
            // Reads count when this callback runs, so the count element has to exist by then; with
            // a null Label the counter would show nothing.
            r.Add<ClickCounter>(c => c.Label = count);
        });
        button.CreateElement("Button Label", r =>
        {
            r.Stretch();
            r.Add<Text>(t =>
            {
                t.Content = "Tap me";
                t.FontSize = 56f;
                t.Bold = true;
                t.Color = new Color(0.3f, 0.15f, 0.02f);
                // Leaves the press to the button's own image underneath.
                t.RaycastTarget = false;
            });
        });
        BuildList(canvas);
    }

    private static void BuildList(Canvas canvas)
    {
        const float rowHeight = 70f;
        const float viewportHeight = 300f;
        var viewport = canvas.CreateElement("List", r =>
        {
            Place(r, ListCentre, new Vector2(360f, viewportHeight));
            r.Add<Image>(i =>
            {
                i.Color = Panel;
                i.CornerRadius = 16f;
            });
            r.Add<Mask>();
        });
        var content = viewport.CreateElement("List Content", r =>
        {
            r.AnchorMin = new Vector2(0f, 1f);
            r.AnchorMax = new Vector2(1f, 1f);
            r.Pivot = new Vector2(0.5f, 1f);
            // 12 rows of 70 make 840 units, hung from the viewport's top edge, so row 1 shows
            // first.
            r.SizeDelta = new Vector2(0f, ListRows * rowHeight);
            r.AnchoredPosition = Vector2.Zero;
        });
        for (var i = 0; i < ListRows; i++)
        {
            // A for loop shares one i between its iterations, so the callbacks capture this copy
            // instead.
            var row = i;
            content.CreateElement($"Row {i}", r =>
            {
                r.AnchorMin = new Vector2(0f, 1f);
                r.AnchorMax = new Vector2(1f, 1f);
                r.Pivot = new Vector2(0.5f, 1f);
                // The row is 20 narrower than the content and 8 shorter than its slot. With the 4
                // units of offset below, row 0 covers 4 to 66 from the top and the next starts at
                // 74.
                r.SizeDelta = new Vector2(-20f, rowHeight - 8f);
                r.AnchoredPosition = new Vector2(0f, -4f - row * rowHeight);
                r.Add<Image>(img =>
                {
                    img.Color = row % 2 == 0 ? new Color(0.25f, 0.45f, 0.85f) : new Color(0.2f, 0.65f, 0.55f);
                    img.CornerRadius = 10f;
                    // Drags that start on a row land on the viewport's image, on the object that
                    // carries the ScrollList.
                    img.RaycastTarget = false;
                });
            }).CreateElement("Row Text", r =>
            {
                r.Stretch(new Vector2(18f, 0f), new Vector2(18f, 0f));
                r.Add<Text>(t =>
                {
                    t.Content = $"Row {row + 1}";
                    t.FontSize = 38f;
                    t.Alignment = TextAlignment.MiddleLeft;
                    t.RaycastTarget = false;
                });
            });
        }
        viewport.Add<ScrollList>(s =>
        {
            s.Content = content;
            // The hidden part of the content: 840 − 300 = 540, which brings the last row's slot to
            // the viewport's bottom edge. It takes at least 5 rows to keep this positive.
            s.ScrollRange = ListRows * rowHeight - viewportHeight;
        });
    }

    /// <summary>Centres an element at a reference position measured from the canvas's lower-left corner.</summary>
    private static void Place(RectTransform rect, Vector2 centre, Vector2 size)
    {
        // With both anchors on one point, SizeDelta is the element's full size, unlike in the
        // stretched bar and rows.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.SizeDelta = size;
        rect.AnchoredPosition = centre;
    }
}
