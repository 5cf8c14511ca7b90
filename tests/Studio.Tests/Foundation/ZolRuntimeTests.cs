/*
 * Checks the holder of the studio's shared state and the event type used with it. The first test
 * takes a state object, resets the runtime and looks for leftovers in the state, the log switch
 * and the event handlers. The second adds and removes handlers from several threads and counts
 * what is left.
 */
using ConvoyRush.Studio.Foundation;
using ConvoyRush.Studio.Foundation.Logging;
using ConvoyRush.Studio.Foundation.Utilities;

namespace ConvoyRush.Studio.Tests.Foundation;

[Collection(StudioCollection.Name)]
public sealed class ZolRuntimeTests : StudioTest
{
    [Fact]
    public void A_state_is_one_per_runtime_reached_without_allocating_and_gone_after_a_reset()
    {
        var first = ZolRuntime.State<Counter>();
        first.Value = 3;
        // The state was created above, before measuring starts, so only the repeated lookups
        // count, and they must allocate nothing on this thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1_000; i++)
            _ = ZolRuntime.State<Counter>();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(first, ZolRuntime.State<Counter>());

        var heard = 0;
        InternetConnectionController.StatusChanged += _ => heard++;
        ZolRuntime.Reset();

        Assert.Equal(0, ZolRuntime.State<Counter>().Value);
        Assert.False(ZolLog.IsDebugModeOn);
        Assert.False(ZolRuntime.IsInitialized);
        // A handler that outlived the reset would hear this change.
        InternetConnectionController.HasConnection = true;
        Assert.Equal(0, heard);
    }

    [Fact]
    public void A_static_event_in_the_runtime_keeps_every_handler_added_and_removed_from_many_threads_at_once()
    {
        var changed = new RuntimeEvent<Action<int>>();
        // The lambda captures nothing, so all 64 handlers compare equal, and an update lost
        // between threads shows only in the count.
        var handlers = Enumerable.Range(0, 64).Select(i => (Action<int>)(_ => { })).ToArray();
        Parallel.ForEach(handlers, new ParallelOptions { MaxDegreeOfParallelism = 8 }, changed.Add);
        Assert.Equal(64, changed.Handlers!.GetInvocationList().Length);

        // Removing 63 of 64 must leave exactly one delegate. Adding null then changes nothing, and
        // removing the last handler leaves null, not an empty list.
        Parallel.ForEach(handlers.Skip(1), new ParallelOptions { MaxDegreeOfParallelism = 8 }, changed.Remove);
        Assert.Same(handlers[0], changed.Handlers);
        changed.Add(null);
        changed.Remove(handlers[0]);
        Assert.Null(changed.Handlers);
    }

    private sealed class Counter
    {
        public int Value;
    }
}
