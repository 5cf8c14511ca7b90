/*
 * Guards the reuse of coroutine objects from both sides. Unkeyed delays must allocate nothing once
 * warm and still fire on the very frame a freshly built wait would. Keyed routines must each have
 * an instance of their own, so that a reference kept by a caller cannot reach a later routine. The
 * tests collect instances from the started event or the registry, stop or outlive them, and then
 * check that newer routines run on undisturbed. NextFrames supplies routines measured in frames,
 * Waits routines measured in game time, and Fresh the yardstick for the delays.
 */
using System.Collections;
using ConvoyRush.Engine.Routines;
using ConvoyRush.Studio.Foundation.Coroutines;

namespace ConvoyRush.Studio.Tests.Foundation;

/// <summary>Delayed calls reuse their bookkeeping, keyed starts never do; neither may show to a caller.</summary>
[Collection(StudioCollection.Name)]
public sealed class CoroutineReuseTests : StudioTest
{
    private readonly List<string> _events = [];

    private long Frame => Host.World.Time.FrameCount;

    /// <summary>
    /// Called by the tests that compare events. The allocation test goes without it, so no handler
    /// builds strings while it measures.
    /// </summary>
    private void RecordEvents()
    {
        CoroutineController.CoroutineStarted += c => _events.Add("started " + c.Key);
        CoroutineController.CoroutineFinished += (c, stopped) => _events.Add($"finished {c.Key} {stopped}");
    }

    [Fact]
    public void Delayed_calls_allocate_nothing_once_warm_and_neither_do_the_frames_of_a_keyed_routine()
    {
        var delayed = 0;
        // One delegate for all cycles: a lambda capturing a variable inside the loop could
        // allocate by itself and spoil the measurement.
        Action onDelay = () => delayed++;
        void Cycle()
        {
            CoroutineController.DoAfterGivenTime(0.05f, onDelay);
            CoroutineController.DoAfterGivenTime(0.05f, onDelay, ignoreTimeScale: false);
            CoroutineController.DoAfterFixedUpdate(onDelay);
            CoroutineController.DoAfterCondition(() => true, onDelay);
            // Six frames are about 0.1 s, longer than the delays of 0.05 s, so all four calls have
            // fired and can be reused before the next cycle starts.
            Host.StepFrames(6);
        }

        // The first cycle may allocate what the later ones reuse, so it runs before the count is
        // taken.
        Cycle();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
            Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 101 cycles, the warm-up included, of four calls make 404. Without this check, delays
        // that did not fire would pass as free of allocations.
        Assert.Equal(404, delayed);

        // A keyed start makes its own instance; the frames it then runs through make nothing.
        CoroutineController.StartCoroutine(new NextFrames(1_000), "Long");
        // Gets the start and the first steps out of the way before measuring. With 1,000 steps to
        // go, the routine outlasts the 303 frames stepped here.
        Host.StepFrames(3);
        before = GC.GetAllocatedBytesForCurrentThread();
        Host.StepFrames(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(CoroutineController.IsCoroutineRunning("Long"));
    }

    [Fact]
    public void A_kept_instance_of_a_finished_routine_cannot_stop_the_next_one()
    {
        RecordEvents();
        var kept = new List<ZolCoroutine>();
        // The started event hands out the instance itself, which is how outside code can come to
        // hold it beyond the routine's end.
        CoroutineController.CoroutineStarted += kept.Add;
        var results = new List<string>();
        CoroutineController.StartCoroutine(new NextFrames(1), "R1", onFinished: s => results.Add("R1 " + s));
        Host.StepFrames(3);
        var finishedR1 = Assert.Single(kept);

        CoroutineController.StartCoroutine(new NextFrames(2), "R2", onFinished: s => results.Add("R2 " + s));
        // If R2 had been given R1's instance, this would stop R2. The stop must have no effect,
        // and R2's result below must be False.
        finishedR1.Stop();
        Assert.True(CoroutineController.IsCoroutineRunning("R2"));
        Host.StepFrames(5);

        Assert.Equal(["R1 False", "R2 False"], results);
        Assert.Equal(["started R1", "finished R1 False", "started R2", "finished R2 False"], _events);
        Assert.Empty(CoroutineController.Coroutines);
        // The key is free after a normal end, so the same name can be started again.
        CoroutineController.StartCoroutine(new NextFrames(1), "R2");
        Assert.True(CoroutineController.IsCoroutineRunning("R2"));
    }

    [Fact]
    public void Stopping_a_live_instance_unregisters_it_as_a_stop_by_key_does()
    {
        RecordEvents();
        var results = new List<bool>();
        CoroutineController.StartCoroutine(Waits(1f), "A", onFinished: results.Add);
        Host.Step();
        // Taken from the registry while the routine waits, to stop it without naming its key.
        var instance = CoroutineController.Coroutines["A"];

        instance.Stop();
        Assert.False(CoroutineController.Coroutines.ContainsKey("A"));
        Assert.Equal(["started A", "finished A True"], _events);
        // The old routine is still in its wait of 1 s when the key is taken again, so two
        // callbacks are outstanding for "A".
        CoroutineController.StartCoroutine(Waits(0.2f), "A", onFinished: results.Add);
        // A second stop of the old instance leaves the new registration alone.
        instance.Stop();
        Assert.True(CoroutineController.IsCoroutineRunning("A"));

        Host.StepSeconds(1.1);
        // The new routine ends first, after 0.2 s, with false. The stopped one follows with true
        // when its wait of 1 s is over, so the order of the results is not the order of the
        // starts.
        Assert.Equal([false, true], results);
        Assert.Equal(["started A", "finished A True", "started A", "finished A False"], _events);
        Assert.Empty(CoroutineWorker.Instance.ActiveCoroutines);
    }

    [Fact]
    public void Keyed_routines_started_from_finish_handlers_never_share_the_finishing_instance()
    {
        RecordEvents();
        var results = new List<string>();
        CoroutineController.CoroutineFinished += (c, stopped) =>
        {
            // The key is tested because this handler also hears the routines started below;
            // without the test, each finish would start another one.
            if (c.Key == "A" && !stopped)
                CoroutineController.StartCoroutine(Waits(0.3f), "FromEvent", onFinished: s => results.Add("FromEvent " + s));
        };
        // The callback and the event handler both start a routine while "A" is finishing, the
        // moment when a reused instance would be handed out too early.
        CoroutineController.StartCoroutine(Waits(0.1f), "A", onFinished: s =>
        {
            results.Add("A " + s);
            CoroutineController.StartCoroutine(Waits(0.3f), "FromCallback", onFinished: r => results.Add("FromCallback " + r));
        });
        // "A" ends after about 0.1 s; the two routines it led to wait 0.3 s each and are still
        // running.
        Host.StepSeconds(0.2);
        Assert.Equal(["FromCallback", "FromEvent"], CoroutineController.Coroutines.Keys.Order());
        Assert.NotSame(CoroutineController.Coroutines["FromCallback"], CoroutineController.Coroutines["FromEvent"]);

        // Two more starts while those run: each must get an instance of its own.
        CoroutineController.StartCoroutine(Waits(0.3f), "D", onFinished: s => results.Add("D " + s));
        CoroutineController.StartCoroutine(Waits(0.3f), "E", onFinished: s => results.Add("E " + s));
        Assert.Equal(4, CoroutineController.Coroutines.Values.Distinct().Count());
        // Enough for the waits of 0.3 s that are still pending, those of D and E included.
        Host.StepSeconds(0.5);

        // Each name appears once and with False: no routine was stopped or called back through
        // another's instance.
        Assert.Equal(["A False", "FromCallback False", "FromEvent False", "D False", "E False"], results);
        Assert.Empty(CoroutineController.Coroutines);
    }

    [Fact]
    public void A_coroutine_built_by_the_caller_is_never_handed_out_by_the_controller()
    {
        var seen = new List<ZolCoroutine>();
        CoroutineController.CoroutineStarted += seen.Add;
        // Built and started without the controller, which therefore must not treat the instance as
        // one of its own to give out.
        var own = new ZolCoroutine("Own", new NextFrames(1));
        var ownFinished = 0;
        own.Finished += (_, _) => ownFinished++;
        own.Start();
        Host.StepFrames(3);
        Assert.Equal(1, ownFinished);

        // Forty starts one after another, each finished within its three frames, give the
        // controller many occasions to pick up the finished instance.
        for (var i = 0; i < 40; i++)
        {
            CoroutineController.StartCoroutine(new NextFrames(1), "K" + i);
            Host.StepFrames(3);
        }
        Assert.DoesNotContain(own, seen);
        // A key other than "Own", or a second finish, would mean that the object had been put to
        // use for another routine.
        Assert.Equal("Own", own.Key);
        Assert.Equal(1, ownFinished);
    }

    /// <summary>
    /// Columns are the kind of wait, the time scale and the seconds. The two "fixed" kinds wait one
    /// fixed step, so their seconds are 0 and not used for the wait; the "real" rows at scale 0
    /// must fire although game time stands still.
    /// </summary>
    public static TheoryData<string, float, float> Delays => new()
    {
        { "real", 1f, 0.5f },
        { "real", 0f, 0.5f },
        { "real", 0f, 2f },
        { "real", 1f, 0f },
        { "game", 1f, 0.5f },
        { "game", 0.5f, 1f / 3f },
        { "game", 1.7f, 0.25f },
        { "fixed real", 0f, 0f },
        { "fixed game", 1f, 0f },
        { "condition", 1f, 0.4f },
    };

    /// <summary>
    /// The reused delayed calls against routines written as before (fresh waits in compiler routines),
    /// started at the same moment and stepped through uneven frames.
    /// </summary>
    [Theory]
    [MemberData(nameof(Delays))]
    public void Unkeyed_delay_fires_on_the_frame_a_fresh_wait_would(string kind, float timeScale, float seconds)
    {
        Host.World.Time.TimeScale = timeScale;
        Host.StepFrames(2);
        // The value -1 means not fired yet; the loop below runs for as long as fresh has it.
        long reused = -1, fresh = -1;
        // Fixed before either routine starts, so both test the condition against the same moment.
        var opensAt = Host.World.Time.UnscaledTime + seconds;
        Func<bool> open = () => Host.World.Time.UnscaledTime >= opensAt;
        Action fireReused = () => reused = Frame;
        Action fireFresh = () => fresh = Frame;
        var fixedStep = Host.World.Time.FixedDeltaTime;
        var worker = CoroutineWorker.Instance;
        // Each branch starts the reused call and its fresh twin with no frame between them, so any
        // difference in the firing frame comes from the wait itself.
        switch (kind)
        {
            case "real":
                CoroutineController.DoAfterGivenTime(seconds, fireReused);
                worker.StartRoutine(Fresh(new WaitRealSeconds(seconds), fireFresh));
                break;
            case "game":
                CoroutineController.DoAfterGivenTime(seconds, fireReused, ignoreTimeScale: false);
                worker.StartRoutine(Fresh(new WaitSeconds(seconds), fireFresh));
                break;
            case "fixed real":
                CoroutineController.DoAfterFixedUpdate(fireReused);
                worker.StartRoutine(Fresh(new WaitRealSeconds(fixedStep), fireFresh));
                break;
            case "fixed game":
                CoroutineController.DoAfterFixedUpdate(fireReused, ignoreTimeScale: false);
                worker.StartRoutine(Fresh(new WaitSeconds(fixedStep), fireFresh));
                break;
            default:
                CoroutineController.DoAfterCondition(open, fireReused);
                worker.StartRoutine(Fresh(new WaitUntil(open), fireFresh));
                break;
        }
        // The five uneven frames add up to about 0.129 s, so 300 of them cover some 7.7 s, well
        // beyond the longest delay of 2 s. Uneven lengths bring out rounding or a late start that
        // equal frames could hide.
        double[] deltas = [1 / 60.0, 1 / 30.0, 0.0125, 1 / 60.0, 0.05];
        for (var i = 0; i < 300 && fresh < 0; i++)
            Host.Step(deltas[i % deltas.Length]);
        // A reused wait that is a little late gets the chance to fire, so a failure shows its
        // frame instead of -1.
        Host.StepFrames(3);

        // Two frames were stepped before the start, so a real firing lies beyond frame 2. This
        // also keeps two waits that both stayed at -1 from passing as equal.
        Assert.True(fresh > 2, "the fresh wait never fired");
        Assert.Equal(fresh, reused);
    }

    [Fact]
    public void An_unkeyed_delay_started_by_another_one_gets_its_own_wait()
    {
        var fired = new List<string>();
        // The second delay starts inside the first one's action, while the first is still being
        // completed. At 1/60 s a frame, 0.1 s is 6 frames: the first fires on frame 6, the second
        // counts anew from there and fires on 12.
        CoroutineController.DoAfterGivenTime(0.1f, () =>
        {
            fired.Add("first " + Frame);
            CoroutineController.DoAfterGivenTime(0.1f, () => fired.Add("second " + Frame));
        });
        Host.StepSeconds(0.5);
        Assert.Equal(["first 6", "second 12"], fired);
    }

    /// <summary>
    /// A plain iterator around a wait object made for this one use, which gives the frame the
    /// reused calls are measured against.
    /// </summary>
    private static IEnumerator Fresh(object wait, Action action)
    {
        yield return wait;
        action();
    }

    private static IEnumerator Waits(float seconds)
    {
        yield return new WaitSeconds(seconds);
    }

    /// <summary>Yields null a given number of times; a new run starts over, so one instance serves every start.</summary>
    private sealed class NextFrames(int count) : IEnumerator
    {
        /// <summary>
        /// Counts the steps of the current run and is back at 0 when that run has ended.
        /// </summary>
        private int _steps;

        public object? Current => null;

        public bool MoveNext()
        {
            // With a count of 2, MoveNext gives true, true and then false. The same call that
            // gives false sets the counter back, so the instance can be started again without
            // Reset; two runs at the same time would share the counter.
            if (_steps < count)
            {
                _steps++;
                return true;
            }
            _steps = 0;
            return false;
        }

        public void Reset() => _steps = 0;
    }
}
