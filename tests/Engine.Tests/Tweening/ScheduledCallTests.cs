/*
 * Checks delayed actions that are drawn from a pool: they fire on time, stop with their target,
 * and cost no memory once enough are reserved. Both tests step the fixture's host and read the
 * results from its event list or a counter.
 */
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
        // One frame in, all three calls are still waiting, so the count of 1 shows that only the
        // matching target was hit.
        Assert.Equal(1, Tweens.Kill(second));
        gone.Destroy();
        Host.StepSeconds(0.5);

        // The killed calls went back to the pool; taking them again must not bring their old actions back.
        Tweens.Schedule(0.2f, Stamp("again"), second);
        Tweens.Schedule(0.4f, Stamp("later"), first);
        Host.StepSeconds(0.6);

        Assert.Equal(["first@3", "again@8", "later@10"], Events);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void SchedulingFromReservedCallsAllocatesNothing()
    {
        var target = World.CreateObject("target");
        var fired = 0;
        Action count = () => fired++;
        Tweens.ReserveCalls(8);
        Host.StepFrames(2);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 20; round++)
        {
            for (var i = 0; i < 8; i++)
                Tweens.Schedule(0.1f, count, target, ignoreTimeScale: true);
            // The delay is a single frame, so each batch of 8 is back in the pool before the next
            // is taken; otherwise the reserve would run out.
            Host.StepFrames(3);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(160, fired);
        Assert.Equal(0, allocated);
    }
}
