/*
 * Checks the reuse of tween objects that their callers have given up through SetRecyclable. A
 * recyclable tween goes back for reuse once it has ended or been killed, and the next request for
 * the same kind may receive that object with its state cleared. The tests compare references to
 * prove reuse, compare behaviour with a fresh tween to prove the clearing, and measure allocations
 * to prove the gain. Frames last 0.1 seconds, so durations translate directly into frame numbers.
 */
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Rendering;
using ConvoyRush.Engine.Tweening;

namespace ConvoyRush.Engine.Tests.Tweening;

public class RecyclableTweenTests : TweenFixture
{
    [Fact]
    public void RecycledCallsKeepTheirTimingAndDoNotBringBackTheActionsOfKilledOnes()
    {
        var first = World.CreateObject("first");
        var second = World.CreateObject("second");
        var gone = World.CreateObject("gone");
        Call(0.3f, Stamp("first"), first);
        Call(0.3f, Stamp("killed"), second);
        Call(0.3f, Stamp("destroyed"), gone);
        Host.Step();
        // One of the three calls belongs to this target. Its action and that of the destroyed
        // target must stay silent even after their objects serve the calls made below.
        Assert.Equal(1, Tweens.Kill(second));
        gone.Destroy();
        Host.StepSeconds(0.5);

        Call(0.2f, Stamp("again"), second);
        Call(0.4f, Stamp("later"), first);
        Host.StepSeconds(0.6);

        // The first calls start at frame 0 and the second batch at frame 6, after one step and
        // five more. Delays of 0.2 and 0.4 therefore land on frames 8 and 10.
        Assert.Equal(["first@3", "again@8", "later@10"], Events);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void OnlyATweenGivenUpByItsCallerIsReused()
    {
        var mover = World.CreateObject("mover").Transform;
        var kept = mover.MoveTo(Vector3.One, 0.1f);
        var given = mover.MoveTo(Vector3.One, 0.1f).SetRecyclable();
        Host.StepFrames(3);

        var next = mover.MoveTo(Vector3.Zero, 0.1f);
        var after = mover.MoveTo(Vector3.Zero, 0.1f);

        // Both tweens have finished, but only the one marked recyclable comes back. The caller may
        // still hold the other, so reusing it would change a tween under its owner.
        Assert.Same(given, next);
        Assert.NotSame(kept, after);
        Assert.False(kept.IsActive);
        // The mark is not inherited: each new user has to give the tween up again.
        Assert.False(next.IsRecyclable);
    }

    [Fact]
    public void AReusedTweenPlaysAsANewOneWithNoneOfItsOldSettingsOrCallbacks()
    {
        var old = World.CreateObject("old").Transform;
        var steps = new List<string>();
        var used = old.MoveTo(new Vector3(5, 0, 0), 2f).SetRelative().SetSnapping().SetDelay(0.3f).SetLoops(-1, LoopType.Yoyo)
            .SetEase(Ease.InBack).SetIgnoreTimeScale().OnUpdate(() => steps.Add("old update")).OnKill(() => steps.Add("old kill"))
            .SetRecyclable();
        // Half a second takes the old tween past its 0.3 second delay, so it is killed in the
        // middle of playing. The step after the kill lets the runner drop it before the next
        // request.
        Host.StepFrames(5);
        Assert.Equal(1, Tweens.Kill(old));
        Host.Step();
        var oldPosition = old.Position;
        // Half speed exposes a leftover SetIgnoreTimeScale, because the reused tween would run
        // ahead of the fresh one. The one second move now takes 20 frames, so 25 reach the end.
        World.Time.TimeScale = 0.5f;

        var a = World.CreateObject("a").Transform;
        var b = World.CreateObject("b").Transform;
        var reused = a.MoveTo(new Vector3(1, 2, 3), 1f);
        var fresh = b.MoveTo(new Vector3(1, 2, 3), 1f);
        Assert.Same(used, reused);
        Assert.NotSame(used, fresh);
        for (var frame = 0; frame < 25; frame++)
        {
            Host.Step();
            Assert.Equal(b.Position, a.Position);
        }

        Assert.Equal(new Vector3(1, 2, 3), a.Position);
        // The reused object must have let go of its former target too.
        Assert.Equal(oldPosition, old.Position);
        Assert.Equal(["old kill"], steps.Where(s => s == "old kill"));
        Assert.Equal(Tweens.DefaultEase, reused.Ease);
        Assert.False(reused.IsActive);
    }

    [Fact]
    public void ASequenceHoldsItsTweensSoNoneOfThemCanBeRecyclable()
    {
        var mover = World.CreateObject("mover").Transform;
        // The rule holds from both sides: a recyclable tween cannot be appended, and an appended
        // one cannot be marked. Otherwise the sequence could go on driving an object already
        // handed to someone else.
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(mover.MoveXTo(1f, 1f).SetRecyclable()));
        var nested = mover.MoveYTo(1f, 1f);
        Tweens.Sequence().Append(nested);
        Assert.Throws<InvalidOperationException>(() => nested.SetRecyclable());

        // The sequence as a whole may be given up, and a later request returns the same object.
        var sequence = Tweens.Sequence().Append(mover.MoveZTo(3f, 0.2f)).SetRecyclable();
        Host.StepFrames(4);
        Assert.Equal(3f, mover.Position.Z);
        Assert.Same(sequence, Tweens.Sequence());
    }

    [Fact]
    public void RecyclableTweensFromReservedOnesAllocateNothing()
    {
        var target = World.CreateObject("target");
        var movers = Enumerable.Range(0, 8).Select(i => World.CreateObject($"m{i}").Transform).ToArray();
        var floor = World.CreateObject("floor").AddComponent<MeshRenderer>();
        var fired = 0;
        // Both delegates are created once, outside the rounds, so that passing them adds nothing
        // to the measurement.
        Action count = () => fired++;
        Action<float> ignore = _ => { };
        // The counts cover one round: eight movers need eight delayed calls, eight value tweens,
        // and sixteen vector tweens for moving and scaling.
        Tweens.Reserve<DelayedCall>(8);
        Tweens.Reserve<Tweener<Vector3>>(16);
        Tweens.Reserve<Tweener<float>>(8);
        Tweens.Reserve<JumpTweener>(8);
        Tweens.Reserve<Tweener<Color>>(1);

        void Round(int round)
        {
            foreach (var mover in movers)
            {
                Tweens.DelayedCall(0.1f, count, ignoreTimeScale: true).SetTarget(target).SetRecyclable();
                mover.MoveTo(new Vector3(round, 0, 1), 0.2f).SetEase(Ease.InSine).OnComplete(count).SetRecyclable();
                mover.ScaleTo(0.5f + round, 0.2f).SetRecyclable();
                Tweens.Value(0f, round, 0.2f, ignore).SetTarget(target).SetRecyclable();
            }
            movers[round % 8].JumpTo(Vector3.One, 2f, 1, 0.2f).SetRecyclable();
            floor.ColorTo(Color.Black, 0.1f).SetLoops(2, LoopType.Yoyo).SetRecyclable();
            // Three frames outlast the longest tween, 0.2 seconds including the two colour loops,
            // so all are free again before the next round asks for them.
            Host.StepFrames(3);
        }

        // The first round creates the cached accessors of the shortcuts, once per process.
        Round(0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 1; round <= 20; round++)
            Round(round);
        // Read before the assertions, whose own allocations would otherwise be counted.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Each of the 21 rounds fires eight delayed calls and eight move completions.
        Assert.Equal(21 * 16, fired);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Marks the call recyclable and returns nothing, so no test can hold on to a tween that may be
    /// reused.
    /// </summary>
    private void Call(float seconds, Action action, object target) =>
        Tweens.DelayedCall(seconds, action).SetTarget(target).SetRecyclable();
}
