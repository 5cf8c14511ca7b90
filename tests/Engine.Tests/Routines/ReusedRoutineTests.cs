using System.Collections;
using ConvoyRush.Engine.Routines;

namespace ConvoyRush.Engine.Tests.Routines;

/// <summary>Handle-less routines, whose bookkeeping the runner reuses, and waits that are cached and changed.</summary>
public class ReusedRoutineTests
{
    private readonly HeadlessHost _host = new(frameDelta: 0.1f);
    private readonly List<string> _log = [];
    private readonly Owner _owner;

    public ReusedRoutineTests() => _owner = _host.World.CreateObject("owner").AddComponent<Owner>();

    private string Stamp(string what) => $"{what}@{_host.World.Time.FrameCount}";

    [Fact]
    public void HandleLessRoutineStepsAsAStartedOneAndAllocatesNothingOnceWarm()
    {
        var steps = new NextFrames(3);
        var firstStepInsideTheCall = 0;
        var ranToTheEnd = 0;
        void RunOnce()
        {
            steps.Rewind();
            _owner.RunRoutine(steps);
            if (steps.Steps == 1)
                firstStepInsideTheCall++;
            _host.StepFrames(4);
            if (steps.Steps == 4)
                ranToTheEnd++;
        }

        RunOnce();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
            RunOnce();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(201, firstStepInsideTheCall);
        Assert.Equal(201, ranToTheEnd);
    }

    [Fact]
    public void RoutineThatEndsInAPassIsNotReusedByAStartLaterInThatPass()
    {
        IEnumerator StartsAnother()
        {
            yield return null;
            _owner.RunRoutine(EndOfFrames("c", 3));
        }
        var handle = _owner.StartRoutine(EndsNextFrame());
        _owner.RunRoutine(EndsNextFrame());
        _owner.RunRoutine(StartsAnother());
        _host.StepFrames(3);
        Assert.Equal(["c@1", "c@1", "c@2"], _log);

        _log.Clear();
        _owner.RunRoutine(EndOfFrames("d", 2));
        _owner.RunRoutine(EndOfFrames("e", 2));
        _host.Step();
        Assert.Equal(["d@3", "e@3", "d@4", "e@4"], _log);

        // Enough starts to empty the free list: the ended handle is never handed a second body.
        for (var i = 0; i < 16; i++)
            _owner.RunRoutine(Forever("f"));
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void StoppedHandleLessRoutineNeverResumesBesideOneStartedBeforeItLeftTheList()
    {
        _owner.RunRoutine(Forever("a"));
        _host.Step();
        _owner.StopAllRoutines();
        _owner.RunRoutine(EndOfFrames("b", 3));
        _host.StepFrames(2);
        Assert.Equal(["a@0", "a@1", "b@1", "b@2", "b@3"], _log);
    }

    [Fact]
    public void ChangingACachedWaitMovesOnlyTheWaitsYieldedAfterwards()
    {
        var wait = new WaitSeconds(0.5f);
        IEnumerator Body(string name)
        {
            yield return wait;
            _log.Add(Stamp(name));
        }
        _owner.StartRoutine(Body("short"));
        wait.Seconds = 1f;
        _owner.StartRoutine(Body("long"));
        _host.StepFrames(12);
        Assert.Equal(["short@5", "long@10"], _log);
    }

    private IEnumerator EndsNextFrame()
    {
        yield return null;
    }

    private IEnumerator Forever(string name)
    {
        while (true)
        {
            _log.Add(Stamp(name));
            yield return null;
        }
    }

    /// <summary>
    /// Stamps, then waits for the end of the frame, <paramref name="count"/> times. End-of-frame waits
    /// resume in the frame they were yielded in, so a routine listed twice shows up as a doubled stamp.
    /// </summary>
    private IEnumerator EndOfFrames(string name, int count)
    {
        for (var i = 0; i < count; i++)
        {
            _log.Add(Stamp(name));
            yield return WaitEndOfFrame.Instance;
        }
    }

    /// <summary>Yields null a given number of times, counting its steps; rewound for each run.</summary>
    private sealed class NextFrames(int count) : IEnumerator
    {
        public int Steps { get; private set; }

        public object? Current => null;

        public void Rewind() => Steps = 0;

        public bool MoveNext() => ++Steps <= count;

        public void Reset() => Rewind();
    }

    private sealed class Owner : Component
    {
    }
}
