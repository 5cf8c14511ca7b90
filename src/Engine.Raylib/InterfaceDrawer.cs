using System.Numerics;
using ConvoyRush.Engine.Interface;
using Image = ConvoyRush.Engine.Interface.Image;
using Text = ConvoyRush.Engine.Interface.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RayColor = Raylib_cs.Color;

namespace ConvoyRush.Engine.Raylib;

/// <summary>
/// Draws the interface model's draw list over the 3D scene, in the game area of the window: images
/// (solid, rounded, outlined, or a sprite icon), texts with the shipped fonts and their rich-text
/// runs, and masks as scissor rectangles. The list arrives back to front: canvases by sorting order,
/// each in sibling order.
/// </summary>
internal sealed class InterfaceDrawer : IDisposable
{
    private readonly FontSet _fonts;
    private readonly SpriteIcons _icons = new(SpriteIcons.DefaultDirectory);
    private Rectangle? _scissor;

    public InterfaceDrawer(FontSet fonts) => _fonts = fonts;

    /// <summary>Draws the items of canvases sorted from <paramref name="fromOrder"/> up to, not including, <paramref name="toOrder"/>.</summary>
    public void Draw(World world, Letterbox box, int fromOrder = int.MinValue, int toOrder = int.MaxValue)
    {
        var items = world.Interface.BuildDrawList();
        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (ref readonly var item in items)
        {
            if (item.SortingOrder < fromOrder || item.SortingOrder >= toOrder)
                continue;
            // Hidden, or wholly outside its mask (a scrolled list's far rows): the driver would set up
            // every triangle on this thread only to clip it away.
            if (!item.Visible || (item.IsClipped && !Meets(Bounds(item), item.ClipRect)))
                continue;
            SetClip(item, box);
            item.GetScreenCorners(corners);
            switch (item.Graphic)
            {
                case Image image:
                    DrawImage(image, item, corners, box);
                    break;
                case Text text:
                    DrawText(text, item, box);
                    break;
            }
        }
        SetClip(null, box);
    }

    private void SetClip(in InterfaceDrawItem? item, Letterbox box)
    {
        Rectangle? wanted = null;
        if (item is { IsClipped: true } clipped)
        {
            var r = clipped.ClipRect;
            wanted = new Rectangle(MathF.Floor(box.X + r.X), MathF.Floor(box.Y + box.Height - r.YMax), MathF.Ceiling(r.Width), MathF.Ceiling(r.Height));
        }
        if (wanted.Equals(_scissor))
            return;
        if (_scissor is not null)
            EndScissorMode();
        _scissor = wanted;
        if (wanted is { } s)
            BeginScissorMode((int)s.X, (int)s.Y, Math.Max(0, (int)s.Width), Math.Max(0, (int)s.Height));
    }

    private void DrawImage(Image image, in InterfaceDrawItem item, ReadOnlySpan<Vector2> corners, Letterbox box)
    {
        var color = Coordinates.ToRay(item.Color);
        // Corners arrive counter-clockwise from the lower-left, in game pixels with Y up.
        var lowerLeft = ToWindow(corners[0], box);
        var lowerRight = ToWindow(corners[1], box);
        var upperLeft = ToWindow(corners[3], box);
        var width = Vector2.Distance(lowerLeft, lowerRight);
        var height = Vector2.Distance(lowerLeft, upperLeft);
        var angle = MathF.Atan2(lowerRight.Y - lowerLeft.Y, lowerRight.X - lowerLeft.X) * (180f / MathF.PI);
        var pixelsPerUnit = item.LocalRect.Width > 0f ? width / item.LocalRect.Width : 1f;
        var axisAligned = MathF.Abs(angle) < 0.01f;

        if (!axisAligned)
        {
            // Rotated: a plain rectangle turned about its upper-left corner.
            DrawRectanglePro(new Rectangle(upperLeft.X, upperLeft.Y, width, height), Vector2.Zero, angle, color);
            return;
        }
        var rect = new Rectangle(upperLeft.X, upperLeft.Y, width, height);
        if (image.Sprite is { Length: > 0 } sprite && _icons.TryDraw(sprite, rect, color))
            return;
        var radius = image.CornerRadius * pixelsPerUnit;
        var shortest = MathF.Min(width, height);
        var roundness = shortest > 0f ? Math.Clamp(radius * 2f / shortest, 0f, 1f) : 0f;
        var corner = Segments.Quarter(MathF.Min(radius, shortest / 2f));
        if (roundness > 0f)
            DrawRectangleRounded(rect, roundness, corner, color);
        else
            DrawRectangleRec(rect, color);
        if (image.OutlineWidth > 0f)
        {
            var outline = Coordinates.ToRay(image.OutlineColor, item.GroupAlpha);
            var thickness = MathF.Max(1f, image.OutlineWidth * pixelsPerUnit);
            if (roundness > 0f)
                DrawRectangleRoundedLinesEx(rect, roundness, corner, thickness, outline);
            else
                DrawRectangleLinesEx(rect, thickness, outline);
        }
    }

    private void DrawText(Text text, in InterfaceDrawItem item, Letterbox box)
    {
        var layout = text.GetLayout();
        var segments = layout.Segments;
        if (segments.Count == 0)
            return;
        var origin = Vector2.Transform(Vector2.Zero, item.LocalToScreen);
        var unitX = Vector2.Transform(Vector2.UnitX, item.LocalToScreen) - origin;
        var scale = unitX.Length();
        var fontPixels = text.FontSize * scale;
        if (fontPixels < 1f)
            return;
        var runs = text.Runs;
        for (var s = 0; s < segments.Count; s++)
        {
            var segment = segments[s];
            var run = runs[segment.RunIndex];
            var font = _fonts.Face(run.Bold || text.Bold);
            var color = run.Color is { } own
                ? Coordinates.ToRay(own with { A = own.A * item.Color.A })
                : Coordinates.ToRay(item.Color);
            // The line box's upper-left corner; the glyphs sit centred in its height.
            var top = Vector2.Transform(new Vector2(segment.X, segment.Y + segment.Height), item.LocalToScreen);
            var pen = ToWindow(top, box);
            pen.Y += (segment.Height * scale - fontPixels) / 2f;
            foreach (var c in segment.Value)
                pen.X += FontSet.DrawGlyph(font, c, pen, fontPixels, color);
        }
    }

    /// <summary>Where the item can draw, in screen pixels: an image's rectangle with its outline, a text's lines with room for glyphs that reach out of them.</summary>
    private static Rect Bounds(in InterfaceDrawItem item)
    {
        switch (item.Graphic)
        {
            case Text text:
                var segments = text.GetLayout().Segments;
                if (segments.Count == 0)
                    return default;
                var min = new Vector2(float.MaxValue);
                var max = new Vector2(float.MinValue);
                for (var i = 0; i < segments.Count; i++)
                {
                    var s = segments[i];
                    min = Vector2.Min(min, new Vector2(s.X - s.Height, s.Y - s.Height));
                    max = Vector2.Max(max, new Vector2(s.X + s.Width + s.Height, s.Y + 2f * s.Height));
                }
                return Rect.FromMinMax(min, max).Transformed(item.LocalToScreen);
            case Image image:
                var r = item.LocalRect;
                var edge = image.OutlineWidth;
                return new Rect(r.X - edge, r.Y - edge, r.Width + 2f * edge, r.Height + 2f * edge).Transformed(item.LocalToScreen);
            default:
                return item.LocalRect.Transformed(item.LocalToScreen);
        }
    }

    private static bool Meets(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private static Vector2 ToWindow(Vector2 game, Letterbox box) => new(box.X + game.X, box.Y + box.Height - game.Y);

    public void Dispose() => _icons.Dispose();
}
