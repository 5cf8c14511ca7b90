/*
 * Steps a host through an unmeasured warm-up, then averages time and allocation over the measured
 * frames, whose count must be above zero.
 */
using System.Diagnostics;
using ConvoyRush.Engine.Hosting;

namespace ConvoyRush.Bench;

/// <summary>Mean time and allocated bytes per frame of a headless host, after a warm-up.</summary>
internal readonly record struct FrameFigures(double MicrosecondsPerFrame, double BytesPerFrame)
{
    public static FrameFigures Measure(HeadlessHost host, int warmupFrames, int frames)
    {
        host.StepFrames(warmupFrames);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Counts this thread's allocations only, so what other threads allocate during a step does
        // not show in the figure.
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < frames; i++)
            host.Step();
        var elapsed = Stopwatch.GetElapsedTime(start);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        return new FrameFigures(elapsed.TotalMicroseconds / frames, (double)bytes / frames);
    }
}
