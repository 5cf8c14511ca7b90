/*
 * Runs the benchmark named by the first argument, or all of them in turn without one, and turns
 * their results into the exit code.
 */
namespace ConvoyRush.Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        var which = args.Length > 0 ? args[0] : "all";
        var ok = true;
        // The non-short-circuit &= keeps an earlier failure without stopping later benchmarks.
        if (which is "all" or "engine")
            ok &= EngineBenchmark.Run();
        if (which is "all" or "gameplay")
            ok &= GameplayBenchmark.Run();
        if (which is "all" or "cycle")
            ok &= CycleBenchmark.Run();
        if (which is "all" or "navigation")
            ok &= NavigationBenchmark.Run();
        if (which is "all" or "analytics")
            ok &= AnalyticsBenchmark.Run();
        if (which is "all" or "recording")
            ok &= RecordingBenchmark.Run();
        return ok ? 0 : 1;
    }
}
