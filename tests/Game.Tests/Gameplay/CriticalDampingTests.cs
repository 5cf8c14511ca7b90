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
            Assert.True(MathF.Abs(target - next) <= MathF.Abs(target - x) + 1e-6f, "every step gets closer");
            Assert.True(MathF.Sign(target - next) != -MathF.Sign(target - start), "never passes the target");
            x = next;
        }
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
        Assert.Equal((0f - 4f * -4f) * e, velocity, 5);
    }

    [Fact]
    public void A_smoothing_time_of_zero_counts_as_the_minimum()
    {
        var v1 = 0f;
        var v2 = 0f;
        Assert.Equal(CriticalDamping.Step(0f, 1f, ref v1, CriticalDamping.MinimumSmoothTime, 0.016f), CriticalDamping.Step(0f, 1f, ref v2, 0f, 0.016f));
    }
}
