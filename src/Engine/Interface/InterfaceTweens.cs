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
        graphic.World.Tweens.To(() => graphic.Color, c => graphic.Color = c, end, duration).SetTarget(graphic);

    /// <summary>Tweens only the alpha of the graphic's colour.</summary>
    public static Tweener<float> FadeTo(this Graphic graphic, float alpha, float duration) =>
        graphic.World.Tweens.To(() => graphic.Color.A, a => graphic.Color = graphic.Color.WithAlpha(a), alpha, duration).SetTarget(graphic);

    public static Tweener<float> FadeTo(this CanvasGroup group, float alpha, float duration) =>
        group.World.Tweens.To(() => group.Alpha, a => group.Alpha = a, alpha, duration).SetTarget(group);

    public static Tweener<Vector2> AnchorMoveTo(this RectTransform rect, Vector2 end, float duration, bool snapping = false) =>
        rect.World.Tweens.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, end, duration)
            .SetSnapping(snapping).SetTarget(rect.Transform);

    public static Tweener<float> AnchorMoveXTo(this RectTransform rect, float end, float duration, bool snapping = false) =>
        rect.World.Tweens.To(() => rect.AnchoredPosition.X, x => rect.AnchoredPosition = rect.AnchoredPosition with { X = x }, end, duration)
            .SetSnapping(snapping).SetTarget(rect.Transform);

    public static Tweener<float> AnchorMoveYTo(this RectTransform rect, float end, float duration, bool snapping = false) =>
        rect.World.Tweens.To(() => rect.AnchoredPosition.Y, y => rect.AnchoredPosition = rect.AnchoredPosition with { Y = y }, end, duration)
            .SetSnapping(snapping).SetTarget(rect.Transform);

    /// <summary>Tweens the size delta (the full size for elements whose anchors meet).</summary>
    public static Tweener<Vector2> SizeTo(this RectTransform rect, Vector2 end, float duration, bool snapping = false) =>
        rect.World.Tweens.To(() => rect.SizeDelta, s => rect.SizeDelta = s, end, duration)
            .SetSnapping(snapping).SetTarget(rect.Transform);
}
