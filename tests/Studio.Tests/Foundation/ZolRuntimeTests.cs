/*
 * Checks that ZolRuntime.State returns one shared object per type until Reset, which also drops
 * event subscribers and turns off the debug and initialised flags.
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
        // Measured only after the first call, because creating the state allocates; the thousand
        // later lookups must not.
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
        // This change of status would reach the handler added above if Reset had kept it.
        InternetConnectionController.HasConnection = true;
        Assert.Equal(0, heard);
    }

    private sealed class Counter
    {
        public int Value;
    }
}
