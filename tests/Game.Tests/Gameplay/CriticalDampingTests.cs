/*
 * Tests the smoothing step that moves a value towards a target while carrying a velocity between
 * calls through a ref argument. One test runs many steps for overall behaviour; the others compare
 * a single step with the formula worked out by hand.
 */
using ConvoyRush.Game.Gameplay.Formation;

namespace ConvoyRush.Game.Tests.Gameplay;

public sealed class CriticalDampingTests
{
    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(3f, -4f)]
    public void Follows_without_overshooting_and_comes_to_rest_on_the_target(float start, float target)
    {
        var x = start;
        var velocity = 0f;
        var distance = MathF.Abs(target - start);
        for (var i = 0; i < 120; i++)
        {
            var next = CriticalDamping.Step(x, target, ref velocity, 0.03f, 1f / 60f);
            // The small slack absorbs float rounding. The sign check below still allows landing
            // exactly on the target, where the sign is 0.
            Assert.True(MathF.Abs(target - next) <= MathF.Abs(target - x) + 1e-6f, "every step gets closer");
            Assert.True(MathF.Sign(target - next) != -MathF.Sign(target - start), "never passes the target");
            x = next;
        }
        // Equality is exact: after 120 steps, two seconds, the value must be on the target with no
        // velocity left.
        Assert.Equal(target, x);
        Assert.Equal(0f, velocity);
        Assert.True(distance > 0f);
    }

    [Fact]
    public void One_step_matches_the_smoothing_formula()
    {
        var velocity = 0f;
        // omega = 2 / 0.5 = 4, x = 0.4, e = 1 / (1 + 0.4 + 0.0768 + 0.01504), k = -10, q = -4.
        var result = CriticalDamping.Step(0f, 10f, ref velocity, 0.5f, 0.1f);
        var e = 1f / (1f + 0.4f + 0.48f * 0.16f + 0.235f * 0.064f);
        Assert.Equal(10f + (-10f - 4f) * e, result, 5);
        // This is 16 * e, about 10.725, and the position above is about 0.616.
        Assert.Equal((0f - 4f * -4f) * e, velocity, 5);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(0.00005f)]
    public void A_smoothing_time_below_a_ten_thousandth_of_a_second_counts_as_one(float smoothTime)
    {
        // A step this short leaves the result short of the target, so it still shows the smoothing time used.
        const float dt = 1e-5f;
        var velocity = 0f;
        var result = CriticalDamping.Step(0f, 1f, ref velocity, smoothTime, dt);

        // omega = 2 / 0.0001 = 20000, x = 0.2, q = -0.2.
        var e = 1f / (1f + 0.2f + 0.48f * 0.04f + 0.235f * 0.008f);
        Assert.Equal(1f + (-1f - 0.2f) * e, result, 5);
        var unclamped = 0f;
        // A smoothing time of 0.0002 gives about 0.005 against 0.017 here.
        Assert.NotEqual(result, CriticalDamping.Step(0f, 1f, ref unclamped, 0.0002f, dt), 3);
    }
}
