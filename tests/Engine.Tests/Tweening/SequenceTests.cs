/*
 * Checks timelines built from tweens, intervals and callbacks: where each piece lands, how the
 * whole loops, eases and nests, and how it is killed or refused. A test builds the sequence first,
 * then steps the host and compares sampled values and stamped events with times worked out by
 * hand. The tweened values are the fixture's Value and the two fields here, which start at 0 for
 * each test. Building has to come before the first step, because a started sequence takes no more
 * pieces.
 */
using ConvoyRush.Engine.Tweening;

namespace ConvoyRush.Engine.Tests.Tweening;

public class SequenceTests : TweenFixture
{
    private float _other;
    private float _third;

    private Tweener<float> TweenOther(float end, float duration) => Tweens.To(() => _other, v => _other = v, end, duration);

    [Fact]
    public void AppendJoinInsertIntervalsAndCallbacksPlayAtTheirTimes()
    {
        // Before the prepend, a runs 0 to 1 s, b 0 to 0.5, d 0.2 to 0.5, the callback sits at 1.5
        // and c runs 1.5 to 2.5. PrependInterval then moves everything 0.5 s later, inserted
        // pieces included, so d starts at 0.7 and the whole ends at 3.0.
        var sequence = Tweens.Sequence()
            .Append(TweenValue(10f, 1f).OnStart(Stamp("a start")).OnComplete(Stamp("a done")))
            .Join(TweenOther(1f, 0.5f).OnStart(Stamp("b start")).OnComplete(Stamp("b done")))
            .AppendInterval(0.5f)
            .AppendCallback(Stamp("callback"))
            .Append(TweenValue(0f, 1f).OnStart(Stamp("c start")).OnComplete(Stamp("c done")))
            .Insert(0.2f, Tweens.To(() => _third, v => _third = v, 1f, 0.3f).OnStart(Stamp("d start")).OnComplete(Stamp("d done")))
            .InsertCallback(0.3f, Stamp("inserted"))
            .PrependInterval(0.5f)
            .OnComplete(Stamp("sequence done"));

        Assert.Equal(3f, sequence.Duration);
        var values = Host.ValuesAt(() => Value, 1.0, 2.5, 3.0);

        Assert.Equal(5f, values[0], 4);
        // The second tween of the value starts from where the first one left it.
        Assert.Equal(5f, values[1], 4);
        Assert.Equal(0f, values[2]);
        Assert.Equal((1f, 1f), (_other, _third));
        // Stamps are tenths of a second. Where several fall on the same frame, as at 10, 20 and
        // 30, the list also fixes their order, with the sequence's own completion last.
        Assert.Equal(
            ["a start@5", "b start@5", "d start@7", "inserted@8", "b done@10", "d done@10", "a done@15",
             "callback@20", "c start@20", "c done@30", "sequence done@30"],
            Events);
        Assert.False(sequence.IsActive);
    }

    [Theory]
    // 0 → 10 then → 20, half a second each, with a callback between; read at 0.7 s, 1.3 s and the end of two loops.
    [InlineData(LoopType.Restart, 14f, 6f, 20f)]
    [InlineData(LoopType.Yoyo, 14f, 14f, 0f)]
    public void SequencesLoopAsAWhole(LoopType loopType, float at0_7, float at1_3, float atEnd)
    {
        // At 0.7 s the second tween is 0.2 s in: 10 + 10 × 0.4 = 14. At 1.3 s Restart is 0.3 s
        // into the first tween, giving 6, while Yoyo has run back to position 0.7 and reads 14
        // again.
        Tweens.Sequence()
            .Append(TweenValue(10f, 0.5f))
            .AppendCallback(Stamp("middle"))
            .Append(TweenValue(20f, 0.5f))
            .SetLoops(2, loopType);

        var values = Host.ValuesAt(() => Value, 0.7, 1.3, 2.0);

        Assert.Equal(at0_7, values[0], 4);
        Assert.Equal(at1_3, values[1], 4);
        Assert.Equal(atEnd, values[2], 4);
        // The callback sits at position 0.5, which the second loop reaches at 1.5 s in either
        // direction, so it must fire on the way back too.
        Assert.Equal(["middle@5", "middle@15"], Events);
    }

    [Fact]
    public void SequencesNestWithTheirOwnLoops()
    {
        // Two Yoyo loops of 0.5 s make the inner sequence 1 s long and bring the value back to 0,
        // which is where the last tween then starts.
        var inner = Tweens.Sequence().Append(TweenValue(10f, 0.5f)).SetLoops(2, LoopType.Yoyo);
        var outer = Tweens.Sequence().Append(inner).AppendCallback(Stamp("between")).Append(TweenValue(5f, 0.5f));

        var values = Host.ValuesAt(() => Value, 0.3, 0.8, 1.3, 1.5);

        Assert.Equal(1.5f, outer.Duration);
        // At 0.8 s the inner way back has 0.2 s left, so 4; at 1.3 s the last tween is 0.3 s in,
        // so 5 × 0.6 = 3.
        Assert.Equal([6f, 4f, 3f, 5f], values.Select(v => MathF.Round(v, 4)));
        Assert.Equal(["between@10"], Events);
    }

    [Fact]
    public void ASequenceEasesAsAWhole()
    {
        Tweens.Sequence().Append(TweenValue(10f, 1f)).SetEase(Ease.InQuad);
        // The ease bends the sequence's time, not the linear tween inside: halfway gives 0.5² =
        // 0.25 of the timeline, hence 2.5.
        Assert.Equal(2.5f, Host.ValueAfter(0.5, () => Value), 4);
    }

    [Fact]
    public void NestedDelaysCountInTheTimelineAndJoinSharesTheStartOfThePreviousAppend()
    {
        var sequence = Tweens.Sequence()
            .Append(TweenValue(1f, 1f))
            .Append(TweenOther(1f, 1f).SetDelay(0.5f).OnStart(Stamp("other")))
            .Join(Tweens.To(() => _third, v => _third = v, 1f, 0.5f).SetDelay(0.5f).OnStart(Stamp("third")));

        // The second append begins at 1 s, waits 0.5 s and plays for 1 s, so the end is 2.5. The
        // joined tween counts its own delay from that same 1 s, which makes both start at 1.5.
        Assert.Equal(2.5f, sequence.Duration);
        Host.StepSeconds(2.5);
        Assert.Equal(["other@15", "third@15"], Events);
        Assert.Equal((1f, 1f, 1f), (Value, _other, _third));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASequenceIsKilledAndCompletedAsOne(bool complete)
    {
        var first = TweenValue(10f, 0.5f).OnComplete(Record("first"));
        var second = TweenOther(1f, 0.5f).OnComplete(Record("second"));
        var sequence = Tweens.Sequence().Append(first).Append(second).AppendCallback(Record("callback"))
            .OnComplete(Record("sequence")).OnKill(Record("kill")).SetTarget(this);
        Host.StepSeconds(0.3);

        // The sequence counts as one tween, however many it holds. At 0.3 s the first is at 6 and
        // the second has not begun, so completing has to run the untouched rest of the timeline in
        // order.
        Assert.Equal(1, Tweens.Kill(this, complete));
        Host.StepSeconds(1);

        Assert.False(sequence.IsActive);
        Assert.False(first.IsActive);
        Assert.False(second.IsActive);
        if (complete)
        {
            Assert.Equal((10f, 1f), (Value, _other));
            Assert.Equal(["first", "second", "callback", "sequence", "kill"], Events);
        }
        else
        {
            Assert.Equal((6f, 0f), (Value, _other));
            Assert.Equal(["kill"], Events);
        }
    }

    [Fact]
    public void ANestedTweenWhoseTargetIsDestroyedStopsWhileTheSequenceGoesOn()
    {
        var doomed = World.CreateObject("doomed");
        Tweens.Sequence()
            .Append(doomed.Transform.MoveXTo(10f, 1f))
            .Join(TweenValue(10f, 1f))
            .OnComplete(Record("done"));
        Host.StepSeconds(0.5);
        doomed.Destroy();
        Host.StepSeconds(0.5);

        Assert.Equal(10f, Value);
        // Halfway the position is 5; destruction takes hold at the end of the next frame, so one
        // more step brings it to 6 before the tween stops.
        Assert.Equal(6f, doomed.Transform.Position.X, 4);
        Assert.Equal(["done"], Events);
    }

    [Fact]
    public void MisuseIsRefused()
    {
        var sequence = Tweens.Sequence().Append(TweenValue(1f, 1f));
        // An endless tween has no total length, and a speed-based one learns its length only when
        // it starts, so neither can be placed on a timeline.
        Assert.Throws<InvalidOperationException>(() => sequence.Append(TweenValue(1f, 1f).SetLoops(-1)));
        Assert.Throws<InvalidOperationException>(() => sequence.Append(TweenValue(1f, 1f).SetSpeedBased()));
        Assert.Throws<InvalidOperationException>(() => sequence.Append(sequence));
        var nested = TweenValue(1f, 1f);
        sequence.Append(nested);
        // Once nested, a tween is driven by its sequence; changing its delay or pausing it alone
        // would upset the times already laid out.
        Assert.Throws<InvalidOperationException>(() => nested.SetDelay(1f));
        Assert.Throws<InvalidOperationException>(() => nested.Pause());

        var started = TweenValue(1f, 1f);
        // This step must stay after the checks above: it starts the sequence, and from then on
        // Append throws the same exception type for that reason alone.
        Host.Step();
        Assert.Throws<InvalidOperationException>(() => sequence.Append(TweenValue(1f, 1f)));
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(started));
    }
}
