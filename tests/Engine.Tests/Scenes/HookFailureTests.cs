/*
 * Checks where an exception from a component hook, a routine or a build step ends up in the two
 * modes of HeadlessHost. With rethrowExceptions set to false, a failing hook or routine is logged
 * and the frame goes on, but a failure inside World.Build comes out as BuildFailedException. With
 * the default, the exception itself leaves the step or build call. The faults come from
 * HookRecorder's OnUpdate, a throwing routine and the ThrowingAwake component.
 */
using System.Collections;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Headless;

namespace ConvoyRush.Engine.Tests.Scenes;

public class HookFailureTests
{
    [Fact]
    public void InTheWindowAThrowingHookIsLoggedAndTheFrameGoesOn()
    {
        using var host = new HeadlessHost(rethrowExceptions: false);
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
        // One entry for each of the three frames: a hook that throws is called again in the next
        // frame, whereas the routine below is logged once and ends.
        Assert.Equal(3, log.Lines.Count(l => l.Channel == LogChannel.Exception && l.Message.Contains("broken update")));
        Assert.Single(log.Lines, l => l.Message.Contains("broken routine"));
        // One count before the yield and one before the throw; a third would mean that the failed
        // routine was resumed or restarted.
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

    [Fact]
    public void InTheWindowAFailedBuildEndsTheRunEvenFromInsideATweenCallback()
    {
        using var host = new HeadlessHost(rethrowExceptions: false);
        var world = host.World;
        // A level is built when the curtain is up, inside the curtain tween's completion.
        world.Tweens.DelayedCall(0.1f, () => world.Build("the level 'Broken'", () =>
        {
            world.CreateObject("Level_Broken");
            throw new FormatException("no road");
        }));
        // These frames must fall short of the 0.1 second delay, or the failure would escape before
        // the assertion. The 0.2 seconds that follow go past it.
        host.StepFrames(3);

        // Other exceptions from tween callbacks are logged in this mode, so this shows that a
        // failed build passes through that handling.
        var failure = Assert.Throws<BuildFailedException>(() => host.StepSeconds(0.2));

        Assert.Equal("the level 'Broken'", failure.What);
        Assert.Equal("Building the level 'Broken' failed: no road", failure.Message);
        Assert.IsType<FormatException>(failure.InnerException);
    }

    [Fact]
    public void InTheWindowAHookThatFailsWhileBuildingFailsTheBuildButOutsideABuildOnlyItself()
    {
        using var host = new HeadlessHost(rethrowExceptions: false);
        var world = host.World;
        // Passed to CreateObject as its setup callback, so Awake throws while the object is being
        // created.
        void Broken(SceneObject obj) => obj.AddComponent<ThrowingAwake>();

        var failure = Assert.Throws<BuildFailedException>(() => world.Build("the scene 'test'", () => world.CreateObject("level", null, Broken)));
        Assert.Equal("Building the scene 'test' failed: broken awake", failure.Message);
        // The marker must be cleared after a failure too, or the creation below would still count
        // as part of a build.
        Assert.Null(world.Building);

        // The same fault outside a build: CreateObject returns normally and the failure is only
        // logged.
        world.CreateObject("later", null, Broken);
        Assert.True(((MemoryLogSink)world.Log).Contains("component hook FAILED", LogChannel.Error));
    }

    [Fact]
    public void HeadlessAFailedBuildRethrowsTheFaultItself()
    {
        using var host = new HeadlessHost();
        // Throws matches the exact type, so a BuildFailedException wrapped around the fault would
        // fail this test.
        var thrown = Assert.Throws<InvalidOperationException>(() =>
            host.World.Build("the scene 'test'", () => host.World.CreateObject("level", null, obj => obj.AddComponent<ThrowingAwake>())));
        Assert.Equal("broken awake", thrown.Message);
    }

    private sealed class ThrowingAwake : Component
    {
        protected internal override void Awake() => throw new InvalidOperationException("broken awake");
    }
}
