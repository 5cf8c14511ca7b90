/*
 * Checks the life of a single tween: when it starts and reads its start value, how delay, loops,
 * pause, time scale and speed shape its course, and in which order its callbacks run. Most tests
 * set options, step the host in 0.1 s frames and compare samples of a linear course. The tween
 * writes through its setter, so a test may change the same value between steps, as those about
 * delays do.
 */
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Tweening;

namespace ConvoyRush.Engine.Tests.Tweening;

public class TweenerTests : TweenFixture
{
    [Fact]
    public void PlaysOverItsDurationLandsExactlyOnTheEndAndDies()
    {
        Value = 0.1f;
        var tween = TweenValue(0.7f, 1f).OnComplete(Record("complete")).OnKill(Record("kill"));

        var values = Host.ValuesAt(() => Value, 0, 0.5, 0.9, 1.0);

        // The samples at 0 and at the end are compared without tolerance: nothing is written
        // before the first frame, and the last write must be the end value itself, not a sum of
        // steps.
        Assert.Equal(0.1f, values[0]);
        Assert.Equal(0.4f, values[1], 4);
        Assert.Equal(0.64f, values[2], 4);
        Assert.Equal(0.7f, values[3]);
        Assert.False(tween.IsActive);
        Assert.Equal(["complete", "kill"], Events);
        // Extra frames show that a finished tween neither completes nor dies a second time.
        Host.StepFrames(3);
        Assert.Equal(2, Events.Count);
    }

    [Fact]
    public void ATweenCreatedDuringAFrameIsFirstAdvancedByTheNextFrame()
    {
        Tweener<float>? tween = null;
        var owner = World.CreateObject("owner").AddComponent<Spawner>();
        owner.Spawn = () => tween = TweenValue(10f, 0.5f);

        Host.Step();
        Assert.NotNull(tween);
        // The tween was born in the component's update; had the same frame advanced it, the value
        // would already be 2.
        Assert.Equal(0f, Value);
        Host.StepFrames(4);
        Assert.Equal(8f, Value, 4);
        Host.Step();
        Assert.Equal(10f, Value);
    }

    [Fact]
    public void TheStartValueIsReadWhenTheDelayIsOver()
    {
        var tween = TweenValue(10f, 1f).SetDelay(0.5f).OnStart(Stamp("start"));
        Host.StepSeconds(0.3);
        // Changed while the delay runs: the tween must not overwrite it, and must start from 4,
        // which puts the halfway value at 4 + 6 / 2 = 7.
        Value = 4f;
        Assert.False(tween.HasStarted);

        Host.StepSeconds(0.2);
        Assert.Equal(["start@5"], Events);
        Assert.Equal(4f, tween.StartValue);
        Assert.Equal(7f, Host.ValueAfter(0.5, () => Value), 4);
        Assert.Equal(10f, Host.ValueAfter(0.5, () => Value));
        Assert.Single(Events);
    }

    [Theory]
    // Three loops of 0 → 10 over 1 s, read at 1.3 s, 2.5 s and the end.
    [InlineData(LoopType.Restart, 3f, 5f, 10f)]
    [InlineData(LoopType.Yoyo, 7f, 5f, 10f)]
    public void LoopsRestartOrReverse(LoopType loopType, float at1_3, float at2_5, float atEnd)
    {
        var tween = TweenValue(10f, 1f).SetLoops(3, loopType).OnStepComplete(Stamp("step")).OnComplete(Stamp("done"));

        var values = Host.ValuesAt(() => Value, 1.3, 2.5, 3.0);

        // At 1.3 s the second loop is 0.3 along, so Restart reads 3 and Yoyo, running back, 7. The
        // third loop goes forward in both, so they agree again at 2.5 s.
        Assert.Equal([at1_3, at2_5, atEnd], values, new FloatComparer(1e-3f));
        Assert.Equal(["step@10", "step@20", "step@30", "done@30"], Events);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void AnEvenNumberOfYoyoLoopsEndsOnTheStartAndEndlessLoopsNeverComplete()
    {
        Value = 2f;
        TweenValue(10f, 1f).SetLoops(2, LoopType.Yoyo);
        Assert.Equal(2f, Host.ValueAfter(2.0, () => Value));

        var endless = TweenValue(5f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        Host.StepSeconds(20.25);
        Assert.True(endless.IsActive);
        // 20.25 s hold 40 full loops of 0.5 s and half of the next one.
        Assert.Equal(40, endless.CompletedLoops);
        Assert.Equal(0.5f, endless.ElapsedFraction, 3);

        // Completing an endless tween puts it on its end value, whichever way it was going.
        Host.StepSeconds(0.5);
        // By now 41 loops are done and the 42nd is on its way back towards 2, so landing on 5
        // shows that completion ignores the direction.
        endless.OnComplete(Record("complete")).Kill(complete: true);
        Assert.Equal(5f, Value);
        Assert.Equal(["complete"], Events);
    }

    [Theory]
    [InlineData(false, 5f, new string[] { "kill" })]
    [InlineData(true, 10f, new[] { "complete", "kill" })]
    public void KillStopsWhereItIsOrCompletesFirst(bool complete, float expectedValue, string[] expectedEvents)
    {
        var tween = TweenValue(10f, 1f).OnComplete(Record("complete")).OnKill(Record("kill"));
        Host.StepSeconds(0.5);

        tween.Kill(complete);

        Assert.False(tween.IsActive);
        Assert.Equal(expectedValue, Value, 4);
        Host.StepSeconds(1);
        Assert.Equal(expectedValue, Value, 4);
        Assert.Equal(expectedEvents, Events);
    }

    [Fact]
    public void CompletingATweenStillInItsDelayStartsAndEndsIt()
    {
        Value = 3f;
        var tween = TweenValue(5f, 1f).SetRelative().SetDelay(2f).OnStart(Record("start")).OnComplete(Record("complete"));
        tween.Complete();
        // The end is relative to the start, which is first read when completion forces the start:
        // 3 + 5 = 8. For that reason the start callback runs as well, before the completion.
        Assert.Equal(8f, Value);
        Assert.Equal(["start", "complete"], Events);
    }

    [Fact]
    public void GameTimeTweensStopAtTimeScaleZeroRealTimeTweensDoNot()
    {
        World.Time.TimeScale = 0f;
        var game = 0f;
        var real = 0f;
        Tweens.To(() => game, v => game = v, 1f, 1f);
        Tweens.To(() => real, v => real = v, 1f, 1f).SetIgnoreTimeScale();
        var called = 0;
        // The two calls add 1 and 10 to one counter, so its value tells which of them have run: 1
        // for real time alone, 11 for both.
        Tweens.DelayedCall(0.5f, () => called++, ignoreTimeScale: true);
        Tweens.DelayedCall(0.5f, () => called += 10);

        Host.StepSeconds(0.5);
        Assert.Equal((0f, 0.5f, 1), (game, real, called));

        World.Time.TimeScale = 2f;
        // At double speed 0.3 s count as 0.6 s of game time, enough for the 0.5 s call that had
        // waited at zero.
        Host.StepSeconds(0.3);
        Assert.Equal(0.6f, game, 4);
        Assert.Equal(11, called);
    }

    [Fact]
    public void PausedTweensHoldAndResume()
    {
        var tween = TweenValue(10f, 1f);
        Host.StepSeconds(0.3);
        tween.Pause();
        Assert.False(tween.IsPlaying);
        Host.StepSeconds(1);
        Assert.Equal(3f, Value, 4);
        tween.Play();
        // 0.3 s were played before the pause, so exactly 0.7 s are left; the paused second must
        // not count.
        Assert.Equal(10f, Host.ValueAfter(0.7, () => Value));
    }

    [Fact]
    public void SpeedBasedDurationIsMeasuredWhenTheTweenStarts()
    {
        // With the speed-based setting the 5f means units per second.
        var tween = TweenValue(10f, 5f).SetSpeedBased().SetDelay(0.2f);
        Host.StepSeconds(0.1);
        Value = 4f;
        Host.StepSeconds(0.1);

        // The start value is 4 by the time the delay ends, so 6 units at 5 per second take 1.2 s;
        // measuring at creation would have given 2 s.
        Assert.Equal(1.2f, tween.Duration, 5);
        Host.StepSeconds(1.1);
        // The clock is at 1.3 s and the end is due at 0.2 + 1.2 = 1.4 s, so one more frame has to
        // finish it.
        Assert.True(tween.IsActive);
        Host.StepSeconds(0.1);
        Assert.Equal(10f, Value);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void SnappingRoundsIntegersRoundAndFromAppliesAtOnce()
    {
        TweenValue(10f, 1f).SetSnapping().SetEase(Ease.OutQuad);
        var count = 0;
        Tweens.To(() => count, v => count = v, 100, 1f).From(40).SetEase(Ease.InQuad);
        Assert.Equal(40, count);

        Host.StepSeconds(0.3);

        Assert.Equal(5f, Value); // 10 × OutQuad(0.3) = 5.1
        Assert.Equal(45, count); // 40 + 60 × 0.09 = 45.4
    }

    [Fact]
    public void ColorsVectorsAndRotationsInterpolate()
    {
        var color = Color.Black;
        var vector = Vector2.Zero;
        var rotation = Quaternion.Identity;
        Tweens.To(() => color, c => color = c, Color.White.WithAlpha(0f), 1f);
        Tweens.To(() => vector, v => vector = v, new Vector2(4, -2), 1f);
        Tweens.To(() => rotation, r => rotation = r, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), 1f);

        Host.StepSeconds(0.5);

        // Halfway, each channel is 0.5, and alpha is too, as it falls from 1 to 0 while the
        // colours rise.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), color);
        Assert.Equal(new Vector2(2, -1), vector);
        Assert.Equal(45f, MathUtil.ToEuler(rotation).Y, 3);
    }

    [Fact]
    public void BadSettingsAreRefused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => TweenValue(1f, -1f));
        // Zero loops are refused, although -1 is accepted as endless.
        Assert.Throws<ArgumentOutOfRangeException>(() => TweenValue(1f, 1f).SetLoops(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => TweenValue(1f, 1f).SetDelay(float.NaN));
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().SetSpeedBased());
    }

    private sealed class Spawner : Component
    {
        public Action? Spawn { get; set; }

        protected internal override void Update()
        {
            Spawn?.Invoke();
            // Cleared after one use, so later frames do not start further tweens on the same
            // value.
            Spawn = null;
        }
    }

    private sealed class FloatComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;
        /// <summary>
        /// Values that count as equal must share a hash code, and nearness cannot be hashed, so a
        /// constant keeps that rule.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
