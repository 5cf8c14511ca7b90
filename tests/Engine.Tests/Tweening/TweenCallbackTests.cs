/*
 * Checks how tweens cope with callbacks and setters that throw, and with being killed while they
 * are stepped. World.RethrowExceptions picks the mode: when false, exceptions are logged and
 * stepping goes on, otherwise they leave Host.StepSeconds. The fixture's frames of 0.1 second and
 * linear easing let values and callback counts be worked out by hand, and callbacks note
 * themselves in Events.
 */
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Engine.Tweening;

namespace ConvoyRush.Engine.Tests.Tweening;

public class TweenCallbackTests : TweenFixture
{
    [Fact]
    public void InTheWindowACallbackThatThrowsIsLoggedAndNothingElseStops()
    {
        World.RethrowExceptions = false;
        var updates = 0;
        var throwing = TweenValue(10f, 0.5f)
            .OnStart(() => throw new InvalidOperationException("start boom"))
            .OnUpdate(() => { updates++; throw new InvalidOperationException("update boom"); })
            .OnComplete(Record("complete"));
        var other = 0f;
        Tweens.To(() => other, v => other = v, 1f, 0.5f);

        Host.StepSeconds(0.5);

        Assert.Equal(10f, Value);
        Assert.Equal(1f, other);
        Assert.Equal(["complete"], Events);
        Assert.False(throwing.IsActive);
        // 0.5 seconds is five frames, so OnUpdate throws five times; with the one throw from
        // OnStart that makes the 6 exception entries below.
        Assert.Equal(5, updates);
        Assert.True(Log.Contains("start boom", LogChannel.Exception));
        Assert.Equal(6, Log.Lines.Count(l => l.Channel == LogChannel.Exception));
        Assert.True(Log.Contains("tween callback FAILED", LogChannel.Error));
    }

    [Fact]
    public void HeadlessACallbackThatThrowsFailsTheStep()
    {
        TweenValue(10f, 0.2f).OnComplete(() => throw new InvalidOperationException("complete boom"));

        var thrown = Assert.Throws<InvalidOperationException>(() => Host.StepSeconds(0.5));

        Assert.Equal("complete boom", thrown.Message);
    }

    [Fact]
    public void InTheWindowASetterThatThrowsIsLoggedAndKillsOnlyItsTween()
    {
        World.RethrowExceptions = false;
        // Unlike a throwing callback, a throwing setter ends its tween, and OnComplete does not
        // run.
        var broken = Tweens.To(() => 0f, _ => throw new InvalidOperationException("setter boom"), 1f, 1f).OnComplete(Record("complete"));
        TweenValue(10f, 1f);

        Host.StepSeconds(1);

        Assert.False(broken.IsActive);
        Assert.Equal(10f, Value);
        Assert.Empty(Events);
        // Ten frames pass but one entry is logged, so the setter is not tried again.
        Assert.Single(Log.Lines, l => l.Message.Contains("setter boom", StringComparison.Ordinal));
    }

    [Fact]
    public void KillingFromInsideCallbacksIsSafe()
    {
        // Declared before the assignment because the lambda captures it. Value rises by 1 a frame,
        // so it first reaches 1.5 at 2, in the second frame, and stays there.
        Tweener<float>? self = null;
        self = TweenValue(10f, 1f).OnUpdate(() =>
        {
            if (Value >= 1.5f)
                self!.Kill();
        });
        var victims = new List<Tween>();
        for (var i = 0; i < 3; i++)
            victims.Add(Tweens.To(() => 0f, _ => { }, 1f, 1f).OnComplete(Record("victim completed")));
        var killer = Tweens.DelayedCall(0.2f, () =>
        {
            // Three victims and the killer make 4; self was killed earlier in the same pass and is
            // not counted.
            Events.Add($"killed {Tweens.KillAll()}");
            // Created after KillAll returns, so it survives: 0.2 plus 0.1 seconds gives "late@3".
            Tweens.DelayedCall(0.1f, Stamp("late"));
        });

        Host.StepSeconds(0.5);

        Assert.False(self.IsActive);
        Assert.Equal(2f, Value, 4);
        Assert.All(victims, v => Assert.False(v.IsActive));
        Assert.False(killer.IsActive);
        // The killer counts itself: it is still live while its action runs.
        Assert.Equal(["killed 4", "late@3"], Events);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void ADelayedCallCanBeCancelled()
    {
        var call = Tweens.DelayedCall(0.5f, Record("call"));
        Host.StepSeconds(0.3);
        call.Kill();
        // Runs past the 0.5 seconds at which the call was due.
        Host.StepSeconds(1);
        Assert.Empty(Events);
    }
}
