/*
 * Keyed routines are started, overridden and stopped through the static CoroutineController while
 * the test steps the world frame by frame. Two separate notices are compared: the static events,
 * which are recorded in order in one list, and the onFinished callback of each start, which can
 * come later. The running routines belong to a worker object in the world, so none advances until
 * the host steps. The delay and condition helpers are checked on the same ground, including which
 * clock they follow.
 */
using System.Collections;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Engine.Routines;
using ConvoyRush.Studio.Foundation.Coroutines;

namespace ConvoyRush.Studio.Tests.Foundation;

[Collection(StudioCollection.Name)]
public sealed class CoroutineControllerTests : StudioTest
{
    private readonly List<string> _events = [];

    public CoroutineControllerTests()
    {
        // Entries read "started A" or "finished A True", where the last word tells whether the
        // routine was stopped rather than ended by itself.
        CoroutineController.CoroutineStarted += c => _events.Add("started " + c.Key);
        CoroutineController.CoroutineFinished += (c, stopped) => _events.Add($"finished {c.Key} {stopped}");
    }

    private long Frame => Host.World.Time.FrameCount;

    /// <summary>Records the frame of each step and waits <paramref name="seconds"/> of game time between steps.</summary>
    private static IEnumerator Steps(List<long> frames, Func<long> frame, float seconds, int count = 3)
    {
        // A wait follows the last step too, so the routine ends one full wait after its last
        // recorded frame.
        for (var i = 0; i < count; i++)
        {
            frames.Add(frame());
            yield return new WaitSeconds(seconds);
        }
    }

    private static IEnumerator Forever()
    {
        while (true)
            yield return null;
    }

    /// <summary>
    /// Has the same body as Forever but is another method, which is what the tests of derived keys
    /// need.
    /// </summary>
    private static IEnumerator Other()
    {
        while (true)
            yield return null;
    }

    [Fact]
    public void Keyed_routine_first_step_runs_one_frame_after_the_start()
    {
        // Moves away from the first frames, so the expected frame is relative to the start and not
        // to the world's beginning.
        Host.StepFrames(3);
        var frames = new List<long>();
        var startFrame = Frame;
        CoroutineController.StartCoroutine(Steps(frames, () => Frame, 0.5f), "A");
        // Starting only registers the key; the body has not run by the time the call returns.
        Assert.Empty(frames);
        Assert.True(CoroutineController.IsCoroutineRunning("A"));
        Host.Step();
        Assert.Equal([startFrame + 1], frames);
        Assert.Equal(["started A"], _events);
    }

    [Fact]
    public void Routine_that_ends_calls_back_then_unregisters()
    {
        var results = new List<bool>();
        var frames = new List<long>();
        CoroutineController.StartCoroutine(Steps(frames, () => Frame, 0.1f, count: 2), "A", onFinished: results.Add);
        Assert.Contains("A", CoroutineWorker.Instance.ActiveCoroutines);
        // Two waits of 0.1 s end well within this second.
        Host.StepSeconds(1);
        Assert.Equal(2, frames.Count);
        // False means that the routine ran to its end.
        Assert.Equal([false], results);
        Assert.Equal(["started A", "finished A False"], _events);
        Assert.False(CoroutineController.Coroutines.ContainsKey("A"));
        Assert.Empty(CoroutineWorker.Instance.ActiveCoroutines);
    }

    [Fact]
    public void Second_start_under_a_key_is_refused_without_override()
    {
        var firstFrames = new List<long>();
        var secondFrames = new List<long>();
        var secondCalled = false;
        // 100 waits of 0.05 s last at least 5 s, so the first routine is still running after the
        // second stepped below.
        CoroutineController.StartCoroutine(Steps(firstFrames, () => Frame, 0.05f, count: 100), "A");
        CoroutineController.StartCoroutine(Steps(secondFrames, () => Frame, 0.05f), "A", onFinished: _ => secondCalled = true);
        Host.StepSeconds(1);

        Assert.True(Log.Contains("Coroutine ALREADY exists! Key: A\nHint: You can override it", LogChannel.Error));
        Assert.NotEmpty(firstFrames);
        Assert.Empty(secondFrames);
        // A refused start neither runs its body nor calls back, so a caller cannot rely on
        // onFinished to learn of the refusal.
        Assert.False(secondCalled);
        Assert.True(CoroutineController.IsCoroutineRunning("A"));
    }

    [Fact]
    public void Override_stops_the_first_at_once_and_calls_it_back_when_its_wait_ends()
    {
        var firstFrames = new List<long>();
        var firstResults = new List<bool>();
        var secondFrames = new List<long>();
        CoroutineController.StartCoroutine(Steps(firstFrames, () => Frame, 1f), "A", onFinished: firstResults.Add);
        // The first step runs on the first frame and its wait of 1 s then lasts until just after 1
        // s.
        Host.StepSeconds(0.5);
        Assert.Single(firstFrames);

        CoroutineController.StartCoroutine(Steps(secondFrames, () => Frame, 10f), "A", overrideIfExists: true);
        // The event reports the stop at once, before the new start, while the callback of the
        // first routine is still due.
        Assert.Equal(["started A", "finished A True", "started A"], _events);
        Assert.Empty(firstResults);

        // 0.9 s in total: the first routine's wait is not over. The next 0.2 s pass its end and
        // bring the callback.
        Host.StepSeconds(0.4);
        Assert.Empty(firstResults);
        Host.StepSeconds(0.2);
        Assert.Equal([true], firstResults);
        // Only the callback follows the wait; the stopped body is not resumed for a second step.
        Assert.Single(firstFrames);
        Assert.Single(secondFrames);
        Assert.True(CoroutineController.IsCoroutineRunning("A"));
        // The controller logs at Warning, so the override notice (Info) is filtered out.
        Assert.False(Log.Contains("OVERRIDEN"));
    }

    [Fact]
    public void Stop_unregisters_at_once_and_the_callback_waits_for_the_pending_wait()
    {
        var results = new List<bool>();
        CoroutineController.StartCoroutine(Steps([], () => Frame, 1f), "A", onFinished: results.Add);
        // Lets the routine reach its first wait, so that the stop has something pending.
        Host.Step();
        CoroutineController.StopCoroutine("A");
        Assert.False(CoroutineController.IsCoroutineRunning("A"));
        Assert.Empty(results);
        Host.StepSeconds(1.1);
        Assert.Equal([true], results);
        // The finish event came with the stop and is not raised again by the late callback.
        Assert.Equal(["started A", "finished A True"], _events);
    }

    [Fact]
    public void Routine_stopped_before_its_first_frame_never_runs_its_body()
    {
        var frames = new List<long>();
        var results = new List<bool>();
        CoroutineController.StartCoroutine(Steps(frames, () => Frame, 0.1f), "A", onFinished: results.Add);
        CoroutineController.StopCoroutine("A");
        Host.StepFrames(3);
        Assert.Empty(frames);
        // No wait was pending, so the callback comes within these few frames, still marked as
        // stopped.
        Assert.Equal([true], results);
    }

    [Fact]
    public void Stopped_while_waiting_on_a_condition_that_never_holds_never_calls_back()
    {
        var called = false;
        // The callback of a stopped routine comes after its current wait, and this one never ends.
        // Cleanup placed in onFinished would not run here.
        CoroutineController.StartCoroutine(WaitForever(), "A", onFinished: _ => called = true);
        Host.Step();
        CoroutineController.StopCoroutine("A");
        Host.StepSeconds(2);
        Assert.False(called);

        static IEnumerator WaitForever()
        {
            yield return new WaitUntil(() => false);
        }
    }

    [Fact]
    public void Stop_of_an_unknown_key_only_logs()
    {
        CoroutineController.StopCoroutine("nope");
        Assert.Equal((LogChannel.Error, "[CoroutineController] : Coroutine does NOT exist! Key: nope"), Assert.Single(Log.Lines));
        Assert.Empty(_events);
    }

    [Fact]
    public void Unkeyed_starts_of_one_method_share_a_key_and_other_methods_do_not()
    {
        CoroutineController.StartCoroutine(Forever());
        CoroutineController.StartCoroutine(Forever());
        CoroutineController.StartCoroutine(Other());
        // Three starts give two keys, because the second Forever was refused.
        Assert.Equal(2, CoroutineController.Coroutines.Count);
        Assert.True(Log.Contains("ALREADY exists", LogChannel.Error));
        // The new enumerator is never run; it only serves to find the key of its method.
        Assert.True(CoroutineController.IsCoroutineRunning(Forever()));
        Assert.All(CoroutineController.Coroutines.Keys, k => Assert.Contains(nameof(CoroutineControllerTests), k, StringComparison.Ordinal));

        CoroutineController.StartCoroutine(Forever(), overrideIfExists: true);
        // The override replaces the routine under its key, so the count stays at two.
        Assert.Equal(2, CoroutineController.Coroutines.Count);
        Forever().StopCoroutine();
        Assert.False(CoroutineController.IsCoroutineRunning(Forever()));
        Assert.True(CoroutineController.IsCoroutineRunning(Other()));
    }

    [Fact]
    public void Routine_outside_any_class_gets_the_empty_key()
    {
        // HandWritten is not declared inside another class, so there is no enclosing class from
        // which to form a key.
        CoroutineController.StartCoroutine(new HandWritten());
        Assert.True(CoroutineController.IsCoroutineRunning(""));
    }

    [Fact]
    public void Delayed_action_uses_real_time_by_default_even_at_time_scale_zero()
    {
        // Stops game time, while the stepped seconds still count as real time.
        Host.World.Time.TimeScale = 0;
        var realFired = false;
        var gameFired = false;
        CoroutineController.DoAfterGivenTime(2, () => realFired = true);
        CoroutineController.DoAfterGivenTime(2, () => gameFired = true, ignoreTimeScale: false);
        // The keyed forms choose their clock alike.
        var keyedRealFired = false;
        var keyedGameFired = false;
        // The extension form is called without ignoreTimeScale, so this also checks that its
        // default is real time.
        new Action(() => keyedRealFired = true).DoAfterGivenTime(2, "Real");
        CoroutineController.DoAfterGivenTime(2, () => keyedGameFired = true, "Game", ignoreTimeScale: false);
        // Just short of the 2 s; the following 0.2 s carry the real clock to 2.1 s.
        Host.StepSeconds(1.9);
        Assert.False(realFired);
        Host.StepSeconds(0.2);
        Assert.True(realFired);
        Assert.False(gameFired);
        Assert.False(keyedGameFired);
        // The keyed delay begins a frame after the unkeyed one, so it is checked a little later,
        // at 2.2 s.
        Host.StepSeconds(0.1);
        Assert.True(keyedRealFired);
        Assert.False(keyedGameFired);
        // Only the keyed ones are routines.
        Assert.Equal(["started Real", "started Game", "finished Real False"], _events);
    }

    [Fact]
    public void Unkeyed_delay_starts_its_wait_at_once_and_a_keyed_one_a_frame_later()
    {
        var unkeyed = 0L;
        var keyed = 0L;
        CoroutineController.DoAfterGivenTime(0.5f, () => unkeyed = Frame);
        (new Action(() => keyed = Frame)).DoAfterGivenTime(0.5f, "K");
        // 60 frames are 1 s, enough for both delays to end.
        Host.StepFrames(60);
        // 0.5 s at 1/60 s a frame: the unkeyed wait ends on frame 30, the keyed one began a frame late.
        Assert.Equal(30, unkeyed);
        Assert.Equal(31, keyed);
        Assert.Equal(["started K", "finished K False"], _events);
    }

    [Fact]
    public void Fixed_update_and_condition_helpers_run_their_actions()
    {
        var fixedDone = false;
        var conditionDone = false;
        var open = false;
        CoroutineController.DoAfterFixedUpdate(() => fixedDone = true, "F");
        CoroutineController.DoAfterCondition(() => open, () => conditionDone = true, "C");
        Host.StepSeconds(0.1);
        Assert.True(fixedDone);
        Assert.False(conditionDone);
        // The condition is asked again on each frame, so one step is enough for the action to run.
        open = true;
        Host.Step();
        Assert.True(conditionDone);
        // Both helpers must free their keys once their actions have run.
        Assert.Empty(CoroutineController.Coroutines);
    }

    [Fact]
    public void Unchecked_registration_refuses_a_taken_key_before_starting_anything()
    {
        CoroutineController.StartCoroutine(Forever(), "F");
        var ran = false;
        // Unlike StartCoroutine, which logs a taken key, this helper throws. The condition already
        // holds, so ran would turn true in the next frames if anything had been started.
        Assert.Throws<InvalidOperationException>(() => CoroutineController.DoAfterCondition(() => true, () => ran = true, "F"));
        Host.StepFrames(2);
        Assert.False(ran);
        Assert.True(CoroutineController.IsCoroutineRunning("F"));
    }

    [Fact]
    public void Worker_lives_on_one_object_kept_across_scene_loads()
    {
        // An empty scene, so the worker found after the load cannot come from it.
        Host.World.Scenes.Register("Next", _ => { });
        var steps = 0;
        CoroutineController.StartCoroutine(Count(), "A");
        var worker = CoroutineWorker.Instance;
        Assert.Equal("_CoroutineWorker", worker.SceneObject.Name);
        // Loaded before any frame is stepped, so all three steps counted below happen in the new
        // scene.
        Host.World.LoadScene("Next");
        Host.StepFrames(3);
        // The same instance must remain: a new worker would not hold the routine already
        // registered.
        Assert.Same(worker, CoroutineWorker.Instance);
        Assert.Equal(3, steps);

        IEnumerator Count()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
    }
}

/// <summary>A routine written as a class of its own rather than as a method of some class.</summary>
internal sealed class HandWritten : IEnumerator
{
    /// <summary>
    /// Null makes the routine wait one frame, as "yield return null" does.
    /// </summary>
    public object? Current => null;
    /// <summary>
    /// Never ends by itself, so its key stays registered for the test to find.
    /// </summary>
    public bool MoveNext() => true;
    public void Reset() { }
}
