namespace ConvoyRush.Engine.Rendering;

/// <summary>How the camera brain moves from one live virtual camera to the next.</summary>
public enum CameraBlendStyle
{
    /// <summary>Jump at once.</summary>
    Cut,
    Linear,
    /// <summary>Smooth start and end: 3t² − 2t³.</summary>
    EaseInOut,
    /// <summary>Smooth start: t².</summary>
    EaseIn,
    /// <summary>Smooth end: 1 − (1 − t)².</summary>
    EaseOut,
}

/// <summary>A blend style and its duration in seconds.</summary>
public readonly record struct CameraBlend(CameraBlendStyle Style, float Duration)
{
    /// <summary>The rig's default: two seconds, easing in and out.</summary>
    public static CameraBlend Default => new(CameraBlendStyle.EaseInOut, 2f);

    public static CameraBlend Cut => new(CameraBlendStyle.Cut, 0f);

    /// <summary>The blend weight at <paramref name="elapsed"/> seconds, from 0 (all the old camera) to 1.</summary>
    public float Weight(float elapsed)
    {
        if (Style == CameraBlendStyle.Cut || Duration <= 0f)
            return 1f;
        var t = Math.Clamp(elapsed / Duration, 0f, 1f);
        return Style switch
        {
            CameraBlendStyle.Linear => t,
            CameraBlendStyle.EaseInOut => t * t * (3f - 2f * t),
            CameraBlendStyle.EaseIn => t * t,
            CameraBlendStyle.EaseOut => 1f - (1f - t) * (1f - t),
            _ => 1f,
        };
    }
}
