using ConvoyRush.Engine.Core;

namespace ConvoyRush.Game.Common;

/// <summary>One colour of a <see cref="Gradient"/> at a relative time in [0, 1].</summary>
internal readonly record struct GradientColorKey(Color Color, float Time);

/// <summary>A designer-set run of colours, keys in order of time.</summary>
internal sealed class Gradient(IReadOnlyList<GradientColorKey> colorKeys)
{
    public IReadOnlyList<GradientColorKey> ColorKeys { get; } = colorKeys ?? throw new ArgumentNullException(nameof(colorKeys));
}
