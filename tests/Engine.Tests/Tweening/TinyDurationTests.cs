/*
 * Checks that loops far shorter than a frame, even of zero length, are settled within a limited
 * amount of work, and that impossible durations are refused when a tween is made. Loop counts go
 * up to int.MaxValue, so playing such loops one at a time would hang the test.
 */
using ConvoyRush.Engine.Tweening;

namespace ConvoyRush.Engine.Tests.Tweening;

/// <summary>Loops of no or almost no length must never stall a frame, however many of them a step crosses.</summary>
public class TinyDurationTests : TweenFixture
{
    /// <summary>
    /// The end value follows from parity: a Yoyo with an odd count, such as 3 or int.MaxValue,
    /// stops on 10, and one with an even count returns to 0. Note that 1e-9 × int.MaxValue is about
    /// 2.1 s, more than the 0.1 s step, yet the tween must still finish in that one step.
    /// </summary>
    public static TheoryData<float, int, LoopType, float> FiniteCases => new()
    {
        // duration, loops, loop type, value once the first step is over
        { 0f, 1, LoopType.Restart, 10f },
        { 1e-30f, 1, LoopType.Restart, 10f },
        { 1e-9f, 3, LoopType.Yoyo, 10f },
        { 1e-30f, 2, LoopType.Yoyo, 0f },
        { 0f, int.MaxValue, LoopType.Restart, 10f },
        { 1e-9f, int.MaxValue, LoopType.Yoyo, 10f },
        { 1e-9f, int.MaxValue - 1, LoopType.Yoyo, 0f },
        { 1e-4f, 500, LoopType.Restart, 10f },
    };

    [Theory]
    [MemberData(nameof(FiniteCases))]
    public void AFiniteLoopOfTinyDurationCompletesInOneStep(float duration, int loops, LoopType loopType, float end)
    {
        var steps = 0;
        var tween = TweenValue(10f, duration).SetLoops(loops, loopType)
            .OnStepComplete(() => steps++).OnComplete(Record("complete"));

        Host.Step();

        Assert.False(tween.IsActive);
        Assert.Equal(end, Value);
        Assert.Equal(["complete"], Events);
        // Step callbacks may be fewer than the loops: at most 1000 are accepted for one step, and
        // at least one.
        Assert.InRange(steps, 1, Math.Min(loops, 1000));
    }

    [Theory]
    [InlineData(0f, LoopType.Yoyo)]
    [InlineData(1e-30f, LoopType.Yoyo)]
    [InlineData(1e-9f, LoopType.Restart)]
    [InlineData(1e-5f, LoopType.Yoyo)]
    public void AnEndlessLoopOfTinyDurationKeepsPlayingWithABoundedCountOfLoopsPerStep(float duration, LoopType loopType)
    {
        var mover = World.CreateObject("mover").Transform;
        var steps = 0;
        var tween = mover.MoveTo(new Vector3(0, 0, 10), duration).SetLoops(-1, loopType).OnStepComplete(() => steps++);

        Host.StepFrames(50);

        Assert.True(tween.IsPlaying);
        Assert.InRange(mover.Position.Z, 0f, 10f);
        // The same limit of 1000 per frame over 50 frames; zero is allowed here.
        Assert.InRange(steps, 0, 50 * 1000);
        tween.Complete();
        Assert.False(tween.IsActive);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(int.MaxValue)]
    [InlineData(-1)]
    public void ASequenceOfTinyTweensPlaysThroughInOneStep(int loops)
    {
        var other = 0f;
        var sequence = Tweens.Sequence()
            .Append(TweenValue(10f, 1e-30f).SetLoops(int.MaxValue, LoopType.Restart))
            .Append(Tweens.To(() => other, v => other = v, 5f, 1e-9f))
            .AppendCallback(Record("callback"))
            .SetLoops(loops, LoopType.Yoyo);

        Host.StepFrames(3);

        // Both finite counts, 1 and int.MaxValue, are odd, so the Yoyo finishes at the far end
        // with 10 and 5. The endless case must show the same values but stay active.
        Assert.Equal((10f, 5f), (Value, other));
        Assert.Contains("callback", Events);
        Assert.Equal(loops < 0, sequence.IsActive);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(-1e-30f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void ANegativeOrNonFiniteDurationIsRefused(float duration)
    {
        var mover = World.CreateObject("mover").Transform;
        // The exception must come from the creating call itself, before a frame runs. The -1e-30
        // case shows there is no tolerance below zero, whereas zero is a valid duration.
        Assert.Throws<ArgumentOutOfRangeException>(() => TweenValue(1f, duration));
        Assert.Throws<ArgumentOutOfRangeException>(() => mover.MoveTo(Vector3.One, duration));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.DelayedCall(duration, () => { }));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.Sequence().AppendInterval(duration));
    }
}
