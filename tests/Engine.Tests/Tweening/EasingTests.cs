/*
 * Compares the easing curves with known points and checks their ends. The table covers single
 * values, and the loop covers every member of the enum, so a newly added curve is tested at 0 and
 * 1 without further work.
 */
using ConvoyRush.Engine.Tweening;

namespace ConvoyRush.Engine.Tests.Tweening;

/// <summary>
/// InOut curves play the In curve at half size, then its mirror: InOutQuad at 0.25 is 0.5 × 0.5² =
/// 0.125, and at 0.75 it is 1 - 0.125. InOutBack's values need the overshoot multiplied by 1.525.
/// </summary>
public class EasingTests
{
    // Points worked out by hand from the textbook curves (Back overshoot 1.70158).
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InOutExpo, 0.75f, 0.984375f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(Ease.InOutBack, 0.75f, 1.0996818f)]
    public void CurvesMatchTheirFormulas(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void EveryCurveIsExactlyZeroAndOneAtItsEndsAndHalfWayWhenSymmetric()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            // Compared without tolerance: the plain exponential formula gives 2^-10 at 0, which
            // would fail here.
            Assert.Equal(0f, Easing.Evaluate(ease, 0f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1f));
            // The name prefix selects the symmetric curves, so a new one must follow it to be
            // checked at the middle.
            if (ease.ToString().StartsWith("InOut", StringComparison.Ordinal))
                Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 5);
        }
    }
}
