using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Tweening;

namespace ConvoyRush.Engine.Rendering;

/// <summary>Tween shortcuts for renderers; each tween has the renderer as its target.</summary>
public static class RendererTweens
{
    /// <summary>Tweens the colour of the renderer's own material (made its own on first use, as <see cref="MeshRenderer.Material"/> does).</summary>
    public static Tweener<Color> ColorTo(this MeshRenderer renderer, Color end, float duration) =>
        renderer.World.Tweens.Play(renderer, static r => ((MeshRenderer)r).Material.Color, static (r, c) => ((MeshRenderer)r).Material.Color = c, end, duration, ColorOps.Instance)
            .SetTarget(renderer);
}
