using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Rendering;
using ConvoyRush.Engine.Tweening;

namespace ConvoyRush.Game.Common;

internal static class ColorExtensions
{
    /// <summary>The colour with its alpha replaced.</summary>
    public static Color Alpha(this Color color, float alpha) => color with { A = alpha };

    /// <summary>
    /// A sequence that walks the text's colour through the gradient's keys over <paramref name="duration"/>
    /// seconds, one linear step per key. A first key at time 0 is applied at once; the last step takes
    /// what remains of the duration. The sequence targets the text, so killing the text's tweens stops it.
    /// </summary>
    public static Sequence DOGradientColor(this TextLabel3D text, Gradient gradient, float duration)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(gradient);
        var tweens = text.World.Tweens;
        var sequence = tweens.Sequence();
        var keys = gradient.ColorKeys;
        for (var i = 0; i < keys.Count; i++)
        {
            var key = keys[i];
            if (i == 0 && key.Time <= 0)
            {
                text.Color = key.Color;
                continue;
            }
            float step;
            if (i == keys.Count - 1)
                step = duration - sequence.Duration;
            else if (i > 0)
                step = (key.Time - keys[i - 1].Time) * duration;
            else
                step = key.Time * duration;
            // Keys out of order would give a negative step; such a step is instant rather than running backwards.
            sequence.Append(tweens.To(() => text.Color, color => text.Color = color, key.Color, Math.Max(0f, step)).SetEase(Ease.Linear));
        }
        return sequence.SetTarget(text);
    }
}
