using System.Numerics;
using ConvoyRush.Engine.Core;

namespace ConvoyRush.Engine.Interface;

/// <summary>One graphic to draw, with everything the host needs already resolved.</summary>
public readonly struct InterfaceDrawItem
{
    internal InterfaceDrawItem(Graphic graphic, Matrix3x2 localToScreen, Rect localRect, Color color, float groupAlpha,
        Rect clipRect, bool isClipped, bool visible, bool takesPointer, int sortingOrder)
    {
        Graphic = graphic;
        LocalToScreen = localToScreen;
        LocalRect = localRect;
        Color = color;
        GroupAlpha = groupAlpha;
        ClipRect = clipRect;
        IsClipped = isClipped;
        Visible = visible;
        TakesPointer = takesPointer;
        SortingOrder = sortingOrder;
    }

    /// <summary>The <see cref="Image"/> or <see cref="Text"/> to draw.</summary>
    public Graphic Graphic { get; }

    /// <summary>From <see cref="LocalRect"/>'s space to screen pixels (origin lower-left, Y up).</summary>
    public Matrix3x2 LocalToScreen { get; }

    /// <summary>The element's rectangle around its pivot, in reference units.</summary>
    public Rect LocalRect { get; }

    /// <summary>The graphic's colour with the button tint and the canvas groups' alpha applied.</summary>
    public Color Color { get; }

    /// <summary>The product of the canvas-group alphas above the graphic (for text runs with their own colour).</summary>
    public float GroupAlpha { get; }

    /// <summary>The screen rectangle (pixels) the graphic is clipped to, when <see cref="IsClipped"/>.</summary>
    public Rect ClipRect { get; }

    public bool IsClipped { get; }

    /// <summary>False for a hidden mask graphic or a fully transparent one without a visible outline; such items still take pointer events.</summary>
    public bool Visible { get; }

    internal bool TakesPointer { get; }

    /// <summary>Sorting order of the canvas layer this item belongs to.</summary>
    public int SortingOrder { get; }

    /// <summary>The four corners in screen pixels, counter-clockwise from the lower-left.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        var r = LocalRect;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), LocalToScreen);
        corners[1] = Vector2.Transform(new Vector2(r.XMax, r.Y), LocalToScreen);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), LocalToScreen);
        corners[3] = Vector2.Transform(new Vector2(r.X, r.YMax), LocalToScreen);
    }
}
