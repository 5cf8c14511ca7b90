/*
 * Measures that a steady load of endless tweens allocates no memory while frames run. It builds
 * its own host at 60 frames per second, lets the tweens settle, then compares the thread's
 * allocation counter before and after 600 frames.
 */
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Tweening;

namespace ConvoyRush.Engine.Tests.Tweening;

public class TweenAllocationTests
{
    [Fact]
    public void RunningTweensAllocateNothingPerFrame()
    {
        using var host = new HeadlessHost(frameDelta: 1f / 60f);
        var world = host.World;
        var color = Color.White;
        var updates = 0;
        for (var i = 0; i < 25; i++)
        {
            var t = world.CreateObject($"o{i}").Transform;
            t.MoveTo(new Vector3(i, 1, 2), 1f).SetLoops(-1, LoopType.Yoyo).OnUpdate(() => updates++);
            t.RotateTo(new Vector3(0, 90, 0), 0.7f).SetLoops(-1).SetEase(Ease.InOutBack);
            t.JumpTo(new Vector3(3, 0, 3), 2f, 2, 0.9f).SetLoops(-1, LoopType.Yoyo).SetIgnoreTimeScale();
            world.Tweens.To(() => color, c => color = c, Color.Black, 0.5f).SetLoops(-1, LoopType.Yoyo).SetTarget(t);
        }
        var sequence = world.Tweens.Sequence();
        var probe = world.CreateObject("probe").Transform;
        sequence.Append(probe.ScaleTo(2f, 0.3f)).AppendCallback(() => updates++).Join(probe.MoveXTo(4f, 0.2f)).SetLoops(-1, LoopType.Yoyo);

        // Two seconds of warm-up: the longest loop is 1 s, so each tween has started and passed a
        // loop end before the first reading.
        host.StepFrames(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 25 objects with 4 tweens each, plus the sequence; the two tweens inside it are not
        // counted separately.
        Assert.Equal(101, world.Tweens.Count);
        // 25 move callbacks a frame over 600 frames already give 15000, and the warm-up adds more.
        // Without this check, tweens that had stopped would pass as free of allocation.
        Assert.True(updates > 600 * 25);
    }
}
