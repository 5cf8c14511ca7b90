/*
 * Turns a tween's linear progress into eased progress with pure arithmetic and no state, so a call
 * depends only on its arguments. Sequence multiplies the result by its duration to place its
 * playhead, so a Back curve can push that playhead outside the timeline.
 */
namespace ConvoyRush.Engine.Tweening;

/// <summary>The easing curves. Every curve is exactly 0 at t = 0 and exactly 1 at t = 1; Back curves overshoot in between.</summary>
public static class Easing
{
    /// <summary>The overshoot of the Back curves.</summary>
    public const float BackOvershoot = 1.70158f;

    /// <summary>The eased value of <paramref name="t"/>, which is clamped to [0, 1].</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // The exponential formulas miss their ends (InExpo gives 2^-10, about 0.001, at 0), so
        // both ends return early, before an unknown ease could throw.
        if (t <= 0f)
            return 0f;
        if (t >= 1f)
            return 1f;
        const float c1 = BackOvershoot;
        const float c2 = c1 * 1.525f;
        // One more than c1, so InBack ends at c3 - c1 = 1; at t = 0.5 it gives about -0.088.
        const float c3 = c1 + 1f;
        // In-out curves switch formula at 0.5, where both halves meet: InOutQuad gives 0.125 at
        // 0.25 and 0.875 at 0.75.
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - (1f - t) * (1f - t),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - (-2f * t + 2f) * (-2f * t + 2f) / 2f,
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - Cube(1f - t),
            Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - Cube(-2f * t + 2f) / 2f,
            Ease.InExpo => MathF.Pow(2f, 10f * t - 10f),
            Ease.OutExpo => 1f - MathF.Pow(2f, -10f * t),
            Ease.InOutExpo => t < 0.5f
                ? MathF.Pow(2f, 20f * t - 10f) / 2f
                : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f,
            Ease.InBack => c3 * t * t * t - c1 * t * t,
            Ease.OutBack => 1f + c3 * Cube(t - 1f) + c1 * (t - 1f) * (t - 1f),
            Ease.InOutBack => t < 0.5f
                ? 2f * t * 2f * t * ((c2 + 1f) * 2f * t - c2) / 2f
                : ((2f * t - 2f) * (2f * t - 2f) * ((c2 + 1f) * (t * 2f - 2f) + c2) + 2f) / 2f,
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown easing."),
        };
    }

    /// <summary>
    /// Keeps the sign, which OutBack needs because it passes t - 1, a negative number.
    /// </summary>
    private static float Cube(float x) => x * x * x;
}
