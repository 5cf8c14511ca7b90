using System.Collections;
using ConvoyRush.Engine.Platform;

namespace ConvoyRush.Engine.Tests.Scenes;

public class HookFailureTests
{
    [Fact]
    public void InTheWindowAThrowingHookIsLoggedAndTheFrameGoesOn()
    {
        using var host = new HeadlessHost(rethrowHookExceptions: false);
        var log = (MemoryLogSink)host.World.Log;
        var journal = new List<string>();
        host.World.CreateObject("bad").AddComponent<HookRecorder>(r =>
        {
            r.Journal = journal;
            r.Label = "bad";
            r.OnUpdate = _ => throw new InvalidOperationException("broken update");
        });
        var good = host.World.CreateObject("good").AddComponent<HookRecorder>(r => { r.Journal = journal; r.Label = "good"; });
        var steps = 0;
        IEnumerator Failing()
        {
            steps++;
            yield return null;
            steps++;
            throw new InvalidOperationException("broken routine");
        }
        var routine = good.StartRoutine(Failing());

        host.StepFrames(3);

        Assert.Equal(3, journal.Count(j => j == "good:LateUpdate"));
        Assert.Equal(3, log.Lines.Count(l => l.Channel == LogChannel.Exception && l.Message.Contains("broken update")));
        Assert.Single(log.Lines, l => l.Message.Contains("broken routine"));
        Assert.Equal(2, steps);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void HeadlessTestsSeeTheFailureWhereItHappened()
    {
        using var host = new HeadlessHost();
        host.World.CreateObject("bad").AddComponent<HookRecorder>(r => r.OnUpdate = _ => throw new InvalidOperationException("broken update"));
        var thrown = Assert.Throws<InvalidOperationException>(() => host.Step());
        Assert.Equal("broken update", thrown.Message);
    }
}
