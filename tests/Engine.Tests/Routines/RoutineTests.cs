/*
 * Runs coroutine bodies on a headless world and checks when each kind of wait resumes, and what
 * ends a routine early. The host advances 0.1 seconds per frame, so a wait in seconds turns into a
 * whole number of frames, and the frame number in a stamp shows the exact resume point. Bodies
 * write to the shared log while the test steps the host by hand, so nothing after a routine's
 * first step runs until a step call.
 */
using System.Collections;
using ConvoyRush.Engine.Routines;

namespace ConvoyRush.Engine.Tests.Routines;

public class RoutineTests
{
    private readonly HeadlessHost _host = new(frameDelta: 0.1f);
    private readonly List<string> _log = [];
    private readonly Owner _owner;

    public RoutineTests() => _owner = _host.World.CreateObject("owner").AddComponent<Owner>();

    private string Stamp(string what) => $"{what}@{_host.World.Time.FrameCount}";

    /// <summary>
    /// Starting happens at frame 0, before any step, so "a@0" can only come from inside
    /// StartRoutine. The null yield then resumes in frame 1, and the third frame shows that a
    /// finished body adds nothing more.
    /// </summary>
    [Fact]
    public void FirstStepRunsInsideTheStartCallAndNullWaitsOneFrame()
    {
        IEnumerator Body()
        {
            _log.Add(Stamp("a"));
            yield return null;
            _log.Add(Stamp("b"));
        }
        _owner.StartRoutine(Body());
        _host.StepFrames(3);
        Assert.Equal(["a@0", "b@1"], _log);
    }

    [Fact]
    public void GameTimeWaitsStallAtTimeScaleZeroButRealTimeWaitsDoNot()
    {
        IEnumerator Game()
        {
            yield return new WaitSeconds(0.5f);
            _log.Add("game");
        }
        IEnumerator Real()
        {
            yield return new WaitRealSeconds(0.5f);
            _log.Add(Stamp("real"));
        }
        // The scale must be zero before the routines start and step, so no game time passes for
        // them. Real time still adds 0.1 per frame: four frames make 0.4 and leave the log empty,
        // the fifth reaches 0.5.
        _host.World.Time.TimeScale = 0f;
        _owner.StartRoutine(Game());
        _owner.StartRoutine(Real());

        _host.StepFrames(4);
        Assert.Empty(_log);
        _host.Step();
        Assert.Equal(["real@5"], _log);

        _host.World.Time.TimeScale = 1f;
        _host.StepFrames(5);
        Assert.Equal(["real@5", "game"], _log);
    }

    /// <summary>
    /// Yielding an IEnumerator runs it as a nested routine, and its first step happens at once.
    /// When the gate opens, a single frame finishes the inner body and carries on with the outer
    /// one, with no extra frame in between.
    /// </summary>
    [Fact]
    public void NestedRoutinesAndConditionsResumeTheOuterOne()
    {
        var gate = false;
        IEnumerator Inner()
        {
            _log.Add("inner");
            yield return new WaitUntil(() => gate);
            _log.Add("inner done");
        }
        IEnumerator Outer()
        {
            yield return Inner();
            _log.Add("outer done");
        }
        _owner.StartRoutine(Outer());
        _host.StepFrames(3);
        Assert.Equal(["inner"], _log);

        gate = true;
        _host.Step();
        Assert.Equal(["inner", "inner done", "outer done"], _log);
    }

    [Fact]
    public void EndOfFrameWaitRunsAfterLateHooks()
    {
        IEnumerator Body()
        {
            yield return WaitEndOfFrame.Instance;
            _log.Add(Stamp("end"));
        }
        _owner.OnLate = () => _log.Add(Stamp("late"));
        _owner.StartRoutine(Body());
        _host.Step();
        Assert.Equal(["late@1", "end@1"], _log);
    }

    [Fact]
    public void RoutinesEndWhenTheirObjectIsSwitchedOffOrDestroyed()
    {
        IEnumerator Forever(string name)
        {
            while (true)
            {
                _log.Add(name);
                yield return null;
            }
        }
        var second = _host.World.CreateObject("second").AddComponent<Owner>();
        var switched = _owner.StartRoutine(Forever("a"));
        var destroyed = second.StartRoutine(Forever("b"));
        _host.Step();
        // The two ways to end differ in timing: switching off stops "a" at once, while the
        // destroyed object's "b" still gets its step in this frame.
        _owner.SceneObject.SetActive(false);
        second.SceneObject.Destroy();
        _log.Clear();
        _host.Step();
        Assert.Equal(["b"], _log); // a destroyed object lives until the end of the frame
        _log.Clear();
        _host.StepFrames(3);
        Assert.Empty(_log);
        Assert.False(switched.IsRunning);
        Assert.False(destroyed.IsRunning);

        // Switching the object back on does not revive the routines that ended when it went off.
        _owner.SceneObject.SetActive(true);
        _host.Step();
        Assert.Empty(_log);
    }

    [Fact]
    public void StoppedRoutineNeverResumes()
    {
        IEnumerator Body()
        {
            yield return new WaitSeconds(0.2f);
            _log.Add("resumed");
        }
        var routine = _owner.StartRoutine(Body());
        // The wait would be over after two frames, so five leave ample time for a wrong resume to
        // show.
        routine.Stop();
        _host.StepFrames(5);
        Assert.Empty(_log);
    }

    [Fact]
    public void YieldingSomethingThatIsNotAWaitIsAProgrammingError()
    {
        IEnumerator Body()
        {
            yield return 42;
        }
        // The bad value is yielded in the first step, which runs inside StartRoutine, so the
        // exception reaches the caller directly.
        Assert.Throws<InvalidOperationException>(() => _owner.StartRoutine(Body()));
    }

    private sealed class Owner : Component
    {
        public Action? OnLate { get; set; }

        protected internal override void LateUpdate() => OnLate?.Invoke();
    }
}
