using System.Collections;
using ConvoyRush.Engine.Routines;
using ConvoyRush.Studio.Foundation.Coroutines;

namespace ConvoyRush.Studio.Tests.Foundation;

/// <summary>The controller reuses its keyed-routine instances and its delayed calls; none of that may show.</summary>
[Collection(StudioCollection.Name)]
public sealed class CoroutineReuseTests : StudioTest
{
    private readonly List<string> _events = [];

    private long Frame => Host.World.Time.FrameCount;

    private void RecordEvents()
    {
        CoroutineController.CoroutineStarted += c => _events.Add("started " + c.Key);
        CoroutineController.CoroutineFinished += (c, stopped) => _events.Add($"finished {c.Key} {stopped}");
    }

    [Fact]
    public void Keyed_starts_overrides_and_delayed_calls_allocate_nothing_once_warm()
    {
        var steps = new NextFrames(2);
        var callbacks = 0;
        var stoppedCallbacks = 0;
        var delayed = 0;
        Action<bool> onFinished = stopped =>
        {
            callbacks++;
            if (stopped)
                stoppedCallbacks++;
        };
        Action onDelay = () => delayed++;
        void Cycle()
        {
            CoroutineController.StartCoroutine(steps, "A", false, onFinished);
            // The second start stops the first, which calls back when its pending frame is over.
            CoroutineController.StartCoroutine(steps, "A", true, onFinished);
            CoroutineController.DoAfterGivenTime(0.05f, onDelay);
            CoroutineController.DoAfterGivenTime(0.05f, onDelay, ignoreTimeScale: false);
            CoroutineController.DoAfterFixedUpdate(onDelay);
            CoroutineController.DoAfterCondition(() => true, onDelay);
            Host.StepFrames(6);
        }

        Cycle();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
            Cycle();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(202, callbacks);
        Assert.Equal(101, stoppedCallbacks);
        Assert.Equal(404, delayed);
        Assert.Empty(CoroutineController.Coroutines);
        Assert.Empty(CoroutineWorker.Instance.ActiveCoroutines);
    }

    [Fact]
    public void A_stopped_then_restarted_key_reports_as_it_always_has_while_instances_are_reused()
    {
        RecordEvents();
        var results = new List<string>();
        var firstInstanceFinished = new List<string>();
        ZolCoroutine? firstInstance = null;
        CoroutineController.CoroutineStarted += c =>
        {
            if (firstInstance is not null)
                return;
            firstInstance = c;
            c.Finished += (f, stopped) => firstInstanceFinished.Add($"{f.Key} {stopped}");
        };
        // Warm the pool with an instance that has run to its end.
        CoroutineController.StartCoroutine(new NextFrames(1), "W");
        Host.StepFrames(3);
        _events.Clear();
        firstInstanceFinished.Clear();
        firstInstance = null;

        CoroutineController.StartCoroutine(Waits(1f), "A", onFinished: s => results.Add("A1 " + s));
        Host.Step();
        CoroutineController.StopCoroutine("A");
        CoroutineController.StartCoroutine(Waits(0.5f), "A", onFinished: s => results.Add("A2 " + s));
        var second = CoroutineController.Coroutines["A"];
        Assert.NotSame(firstInstance, second);
        Assert.Equal(["started A", "finished A True", "started A"], _events);

        Host.StepSeconds(1.05);
        Assert.Equal(["A2 False", "A1 True"], results);
        Assert.Equal(["A True"], firstInstanceFinished);

        // Started after the first instance has ended: it may be handed out again, with nothing of its past.
        CoroutineController.StartCoroutine(Waits(0.2f), "B", onFinished: s => results.Add("B " + s));
        CoroutineController.StartCoroutine(Waits(0.2f), "C", onFinished: s => results.Add("C " + s));
        Assert.True(CoroutineController.IsCoroutineRunning("B"));
        Assert.Equal(["B", "C"], CoroutineController.Coroutines.Keys.Order());
        Host.StepSeconds(0.5);

        Assert.Equal(["A2 False", "A1 True", "B False", "C False"], results);
        Assert.Equal(["A True"], firstInstanceFinished);
        Assert.Equal(["started A", "finished A True", "started A", "finished A False", "started B", "started C", "finished B False", "finished C False"], _events);
        Assert.Empty(CoroutineController.Coroutines);
        Assert.Empty(CoroutineWorker.Instance.ActiveCoroutines);
    }

    [Fact]
    public void Keyed_routines_started_from_finish_handlers_never_share_the_finishing_instance()
    {
        RecordEvents();
        var results = new List<string>();
        CoroutineController.CoroutineFinished += (c, stopped) =>
        {
            if (c.Key == "A" && !stopped)
                CoroutineController.StartCoroutine(Waits(0.3f), "FromEvent", onFinished: s => results.Add("FromEvent " + s));
        };
        CoroutineController.StartCoroutine(Waits(0.1f), "A", onFinished: s =>
        {
            results.Add("A " + s);
            CoroutineController.StartCoroutine(Waits(0.3f), "FromCallback", onFinished: r => results.Add("FromCallback " + r));
        });
        Host.StepSeconds(0.2);
        Assert.Equal(["FromCallback", "FromEvent"], CoroutineController.Coroutines.Keys.Order());
        Assert.NotSame(CoroutineController.Coroutines["FromCallback"], CoroutineController.Coroutines["FromEvent"]);

        // Two more starts while those run: each must get an instance of its own.
        CoroutineController.StartCoroutine(Waits(0.3f), "D", onFinished: s => results.Add("D " + s));
        CoroutineController.StartCoroutine(Waits(0.3f), "E", onFinished: s => results.Add("E " + s));
        Assert.Equal(4, CoroutineController.Coroutines.Values.Distinct().Count());
        Host.StepSeconds(0.5);

        Assert.Equal(["A False", "FromCallback False", "FromEvent False", "D False", "E False"], results);
        Assert.Empty(CoroutineController.Coroutines);
    }

    [Fact]
    public void A_coroutine_built_by_the_caller_is_never_handed_out_by_the_controller()
    {
        var seen = new List<ZolCoroutine>();
        CoroutineController.CoroutineStarted += seen.Add;
        var own = new ZolCoroutine("Own", new NextFrames(1));
        var ownFinished = 0;
        own.Finished += (_, _) => ownFinished++;
        own.Start();
        Host.StepFrames(3);
        Assert.Equal(1, ownFinished);

        for (var i = 0; i < 40; i++)
        {
            CoroutineController.StartCoroutine(new NextFrames(1), "K" + i);
            Host.StepFrames(3);
        }
        Assert.DoesNotContain(own, seen);
        Assert.Equal("Own", own.Key);
        Assert.Equal(1, ownFinished);
    }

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
        long reused = -1, fresh = -1;
        var opensAt = Host.World.Time.UnscaledTime + seconds;
        Func<bool> open = () => Host.World.Time.UnscaledTime >= opensAt;
        Action fireReused = () => reused = Frame;
        Action fireFresh = () => fresh = Frame;
        var fixedStep = Host.World.Time.FixedDeltaTime;
        var worker = CoroutineWorker.Instance;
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
        double[] deltas = [1 / 60.0, 1 / 30.0, 0.0125, 1 / 60.0, 0.05];
        for (var i = 0; i < 300 && fresh < 0; i++)
            Host.Step(deltas[i % deltas.Length]);
        Host.StepFrames(3);

        Assert.True(fresh > 2, "the fresh wait never fired");
        Assert.Equal(fresh, reused);
    }

    [Fact]
    public void An_unkeyed_delay_started_by_another_one_gets_its_own_wait()
    {
        var fired = new List<string>();
        CoroutineController.DoAfterGivenTime(0.1f, () =>
        {
            fired.Add("first " + Frame);
            CoroutineController.DoAfterGivenTime(0.1f, () => fired.Add("second " + Frame));
        });
        Host.StepSeconds(0.5);
        Assert.Equal(["first 6", "second 12"], fired);
    }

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
        private int _steps;

        public object? Current => null;

        public bool MoveNext()
        {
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
