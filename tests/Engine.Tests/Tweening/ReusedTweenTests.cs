/*
 * Checks the pooled side of the tween manager: delayed actions made with Schedule and tweens made
 * with the Play methods, which go back to a pool when they are over. Reused tweens run beside
 * their chained shortcut counterparts in one world, and the values of both are compared frame by
 * frame. After a finish or a kill the tests take from the pool again, to show that no old
 * transform, action or per-step callback comes along. Time moves when a test steps Host, 0.1 s a
 * frame, so expected times can be read as frame counts.
 */
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Rendering;
using ConvoyRush.Engine.Tweening;

namespace ConvoyRush.Engine.Tests.Tweening;

public class ScheduledCallTests : TweenFixture
{
    [Fact]
    public void ReusedCallsKeepTheirTimingAndCancelOnlyThroughTheirTarget()
    {
        var first = World.CreateObject("first");
        var second = World.CreateObject("second");
        var gone = World.CreateObject("gone");
        Tweens.Schedule(0.3f, Stamp("first"), first);
        Tweens.Schedule(0.3f, Stamp("killed"), second);
        Tweens.Schedule(0.3f, Stamp("destroyed"), gone);
        Host.Step();
        // At 0.1 s none of the 0.3 s calls is due yet, so the kill must find exactly the one call
        // aimed at this target.
        Assert.Equal(1, Tweens.Kill(second));
        gone.Destroy();
        // Runs on to 0.6 s, well past the due time of 0.3 s, so a call that outlived its kill or
        // its destroyed target would have left a stamp.
        Host.StepSeconds(0.5);

        // The killed calls went back to the pool; taking them again must not bring their old actions back.
        Tweens.Schedule(0.2f, Stamp("again"), second);
        Tweens.Schedule(0.4f, Stamp("later"), first);
        Host.StepSeconds(0.6);

        // The second batch is scheduled at 0.6 s: 0.2 s more gives tenth 8 and 0.4 s more gives
        // tenth 10.
        Assert.Equal(["first@3", "again@8", "later@10"], Events);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void SchedulingFromReservedCallsAllocatesNothing()
    {
        var target = World.CreateObject("target");
        var fired = 0;
        // Created once, before the first reading: a capturing lambda written inside the loop would
        // allocate a delegate at each evaluation and spoil the count.
        Action count = () => fired++;
        Tweens.Reserve(8);
        Host.StepFrames(2);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 20; round++)
        {
            for (var i = 0; i < 8; i++)
                Tweens.Schedule(0.1f, count, target, ignoreTimeScale: true);
            // Three frames outlast the 0.1 s delay, so all 8 calls have fired before the next
            // round asks for 8 again. That is why a reserve of 8 can serve 20 × 8 = 160 calls.
            Host.StepFrames(3);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(160, fired);
        Assert.Equal(0, allocated);
    }
}

public class ReusedTweenTests : TweenFixture
{
    [Fact]
    public void AnEndlessPlayedColourYoyosAsTheShortcutDoesUntilItsTargetIsKilled()
    {
        var shortcutTarget = World.CreateObject("shortcut");
        var playedTarget = World.CreateObject("played");
        var shortcut = new Material("a", Color.Black);
        var played = new Material("b", Color.Black);
        Tweens.To(() => shortcut.Color, c => shortcut.Color = c, Color.White, 0.25f).SetLoops(-1, LoopType.Yoyo).SetTarget(shortcutTarget);
        Tweens.PlayColor(played, Color.White, 0.25f, -1, LoopType.Yoyo, playedTarget);
        // A 0.25 s loop ends between two 0.1 s frames: at frame 3 both tweens are 0.05 s into the
        // way back. The comparison so covers how leftover time is carried into the next loop.
        for (var frame = 0; frame < 40; frame++)
        {
            Host.Step();
            Assert.Equal(shortcut.Color, played.Color);
        }
        // Kill returns how many tweens it stopped; 1 proves the played tween was still alive after
        // 4 s, which is 16 loops.
        Assert.Equal(1, Tweens.Kill(playedTarget));
        var stopped = played.Color;
        Host.StepFrames(5);
        Assert.Equal(stopped, played.Color);
        Assert.NotEqual(shortcut.Color, played.Color);
    }

    [Fact]
    public void SpeedBasedPlaysMatchTheSpeedBasedShortcutsAndRunTheirCallbacksInOrder()
    {
        var a = World.CreateObject("a").Transform;
        var b = World.CreateObject("b").Transform;
        var c = World.CreateObject("c").Transform;
        var d = World.CreateObject("d").Transform;
        a.Position = b.Position = new Vector3(1, 2, 3);
        c.LocalPosition = d.LocalPosition = new Vector3(1, 0, 2);
        var shortcut = new List<string>();
        var played = new List<string>();
        // The 50f is a speed here, not a duration: 10 units along Z at 50 per second take 0.2 s,
        // and the local glide below covers 7 units at 35 in the same 0.2 s.
        a.MoveTo(new Vector3(1, 2, 13), 50f).SetSpeedBased().SetEase(Ease.OutCubic)
            .OnUpdate(() => shortcut.Add("move")).OnComplete(() => shortcut.Add("moved"));
        Tweens.PlayMoveAtSpeed(b, new Vector3(1, 2, 13), 50f, Ease.OutCubic, () => played.Add("move"), () => played.Add("moved"));
        c.LocalMoveZTo(9f, 35f).SetSpeedBased().SetEase(Ease.Linear)
            .OnUpdate(() => shortcut.Add("glide")).OnComplete(() => shortcut.Add("glided"));
        Tweens.PlayLocalMoveZAtSpeed(d, 9f, 35f, Ease.Linear, () => played.Add("glide"), () => played.Add("glided"));
        for (var frame = 0; frame < 20; frame++)
        {
            Host.Step();
            // The other axes stay free while the local Z glides.
            c.LocalPosition = c.LocalPosition with { X = frame };
            d.LocalPosition = d.LocalPosition with { X = frame };
            Assert.Equal(a.Position, b.Position);
            Assert.Equal(c.LocalPosition, d.LocalPosition);
        }
        Assert.Equal(new Vector3(1, 2, 13), b.Position);
        Assert.Equal(9f, d.LocalPosition.Z);
        Assert.Contains("glided", played);
        // Comparing whole lists checks the order as well as the number of calls, including how the
        // callbacks of the two tweens interleave within a frame.
        Assert.Equal(shortcut, played);
        Assert.Equal(0, Tweens.Count);

        // Back in the pool, the tween forgets its per-step callback.
        var steps = played.Count;
        Tweens.PlayMove(b, Vector3.Zero, 0.1f);
        Host.StepFrames(10);
        Assert.Equal(Vector3.Zero, b.Position);
        Assert.Equal(steps, played.Count);
    }

    [Fact]
    public void PlayedTweensMatchTheShortcutsFrameByFrameAndStayReusableAfterAKill()
    {
        // Replaces the fixture's Linear, so that a played tween falling back to linear easing
        // would part from its shortcut in the loop below.
        Tweens.DefaultEase = Ease.OutQuad;
        var a = World.CreateObject("a").Transform;
        var b = World.CreateObject("b").Transform;
        var moved = new Vector3(4, 0, 8);
        float shortcutValue = 0, playedValue = 0;
        var completed = 0;
        a.JumpTo(moved, 3f, 2, 0.8f);
        Tweens.PlayJump(b, moved, 3f, 2, 0.8f);
        a.ScaleTo(0.6f, 0.5f);
        Tweens.PlayScale(b, new Vector3(0.6f), 0.5f);
        Tweens.Value(2f, 10f, 0.7f, v => shortcutValue = v).SetTarget(a);
        Tweens.PlayValue(2f, 10f, 0.7f, v => playedValue = v, b);
        // The tweens last 0.8, 0.5 and 0.7 s, so ten frames cover each end and the frames after
        // it.
        for (var frame = 0; frame < 10; frame++)
        {
            Host.Step();
            Assert.Equal(a.Position, b.Position);
            Assert.Equal(a.LocalScale, b.LocalScale);
            Assert.Equal(shortcutValue, playedValue);
        }
        Assert.Equal(moved, b.Position);
        Assert.Equal(0, Tweens.Count);

        // A killed reused tween goes back to the pool; the next play must not move its old transform.
        Tweens.PlayMove(b, Vector3.Zero, 1f, Ease.Linear, () => completed++);
        Host.Step();
        Assert.Equal(1, Tweens.Kill(b));
        Host.Step();
        var c = World.CreateObject("c").Transform;
        Tweens.PlayMove(c, new Vector3(0, 5, 0), 0.2f, Ease.InSine, () => completed += 10);
        var stoppedAt = b.Position;
        Host.StepFrames(3);
        Assert.Equal(stoppedAt, b.Position);
        Assert.Equal(new Vector3(0, 5, 0), c.Position);
        // The two callbacks add different amounts: 10 means only the second move completed, while
        // 1 or 11 would betray the killed one.
        Assert.Equal(10, completed);
    }
}
