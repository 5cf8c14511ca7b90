using System.Numerics;
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Tweening;

namespace ConvoyRush.Engine.Interface;

/// <summary>
/// Tween shortcuts for interface elements. Colour and fade tweens have their graphic (or canvas
/// group) as target; placement tweens have the element's <see cref="Scenes.Transform"/> as target, so
/// killing the tweens of the transform or its object stops them together with its scale and rotation
/// tweens. Destroying the object kills them all.
/// </summary>
public static class InterfaceTweens
{
    public static Tweener<Color> ColorTo(this Graphic graphic, Color end, float duration) =>
        graphic.World.Tweens.Play(graphic, static g => ((Graphic)g).Color, static (g, c) => ((Graphic)g).Color = c, end, duration, ColorOps.Instance)
            .SetTarget(graphic);

    /// <summary>Tweens only the alpha of the graphic's colour.</summary>
    public static Tweener<float> FadeTo(this Graphic graphic, float alpha, float duration) =>
        graphic.World.Tweens.Play(graphic, static g => ((Graphic)g).Color.A, static (g, a) => ((Graphic)g).Color = ((Graphic)g).Color.WithAlpha(a), alpha, duration, FloatOps.Instance)
            .SetTarget(graphic);

    public static Tweener<float> FadeTo(this CanvasGroup group, float alpha, float duration) =>
        group.World.Tweens.Play(group, static g => ((CanvasGroup)g).Alpha, static (g, a) => ((CanvasGroup)g).Alpha = a, alpha, duration, FloatOps.Instance)
            .SetTarget(group);

    public static Tweener<Vector2> AnchorMoveTo(this RectTransform rect, Vector2 end, float duration, bool snapping = false) =>
        rect.World.Tweens.Play(rect, static r => Of(r).AnchoredPosition, static (r, p) => Of(r).AnchoredPosition = p, end, duration, Vector2Ops.Instance)
            .SetSnapping(snapping).SetTarget(rect.Transform);

    public static Tweener<float> AnchorMoveXTo(this RectTransform rect, float end, float duration, bool snapping = false) =>
        rect.World.Tweens.Play(rect, static r => Of(r).AnchoredPosition.X, static (r, x) => Of(r).AnchoredPosition = Of(r).AnchoredPosition with { X = x }, end, duration, FloatOps.Instance)
            .SetSnapping(snapping).SetTarget(rect.Transform);

    public static Tweener<float> AnchorMoveYTo(this RectTransform rect, float end, float duration, bool snapping = false) =>
        rect.World.Tweens.Play(rect, static r => Of(r).AnchoredPosition.Y, static (r, y) => Of(r).AnchoredPosition = Of(r).AnchoredPosition with { Y = y }, end, duration, FloatOps.Instance)
            .SetSnapping(snapping).SetTarget(rect.Transform);

    /// <summary>Tweens the size delta (the full size for elements whose anchors meet).</summary>
    public static Tweener<Vector2> SizeTo(this RectTransform rect, Vector2 end, float duration, bool snapping = false) =>
        rect.World.Tweens.Play(rect, static r => Of(r).SizeDelta, static (r, s) => Of(r).SizeDelta = s, end, duration, Vector2Ops.Instance)
            .SetSnapping(snapping).SetTarget(rect.Transform);

    private static RectTransform Of(object subject) => (RectTransform)subject;
}
