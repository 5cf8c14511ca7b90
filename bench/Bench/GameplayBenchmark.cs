/*
 * Times each frame of a scripted level and records the bytes it allocates on the calling thread,
 * then judges the means against fixed targets. Run measures an empty host first, then calls Play
 * twice and keeps the second result. Play drives the ScriptedRun frame by frame into three
 * parallel lists, which RunFigures.From reduces to averages, medians and totals, so index i must
 * mean the same frame in all three.
 */
using System.Diagnostics;
using ConvoyRush.Engine.Hosting;

namespace ConvoyRush.Bench;

/// <summary>
/// The <see cref="ScriptedRun"/> of the largest shipped level, from the press to the finish report;
/// against an empty headless frame in the same run. The level is played once to warm up, then again
/// in a fresh world for the figures.
/// </summary>
internal static class GameplayBenchmark
{
    public static bool Run()
    {
        var empty = EmptyFrame();
        Play(out _);
        var run = Play(out var frames);
        var ratio = run.MeanMicroseconds / empty.MicrosecondsPerFrame;
        Console.WriteLine($"gameplay: scripted run of level {ScriptedRun.LargestLevel} ({frames} frames, {frames * ScriptedRun.FrameDelta:F1} s of play), headless");
        Console.WriteLine($"  empty frame          {empty.MicrosecondsPerFrame,8:F2} us");
        Console.WriteLine($"  level frame, mean    {run.MeanMicroseconds,8:F2} us   ratio {ratio:F1}x");
        Console.WriteLine($"  level frame, median  {run.MedianMicroseconds,8:F2} us, slowest {run.MaxMicroseconds:F0} us");
        Console.WriteLine($"  allocated, mean      {run.MeanBytes,8:F2} B/frame ({run.TotalBytes} B in all); {run.FramesWithoutAllocation * 100.0 / frames:F1}% of frames allocate nothing, median {run.MedianBytes:F0} B");
        Console.WriteLine($"  steady state, mean   {run.SteadyMeanBytes,8:F2} B/frame (frames {ScriptedRun.SteadyFrom} on without a contact)");
        Console.WriteLine($"  contact frames       {run.ContactFrames,8} frames, {run.ContactBytes} B in all");
        // Only the mean time and steady-state bytes decide the result; the ratio, the slowest
        // frame and contact allocations are just printed. The mean must be exactly 0, so one
        // allocating steady frame fails the run.
        var pass = run.MeanMicroseconds <= 100 && run.SteadyMeanBytes == 0;
        Console.WriteLine($"  target <= 100 us per frame and 0 B per steady-state frame on the mean: {(pass ? "met" : "NOT met")}");
        return pass;
    }

    private static FrameFigures EmptyFrame()
    {
        using var host = new HeadlessHost(frameDelta: ScriptedRun.FrameDelta);
        return FrameFigures.Measure(host, 2_000, 10_000);
    }

    private static RunFigures Play(out int frameCount)
    {
        using var run = new ScriptedRun();
        var host = run.Host;
        run.Press();
        // The frame that takes the press is stepped before the lists exist, so its cost is in no
        // figure.
        host.Step();

        // Room for 8,000 frames keeps list growth out of the figures up to that length: times.Add
        // runs before the allocation counter is read again, so a growing array there would be
        // charged to the frame.
        var times = new List<double>(8_000);
        var bytes = new List<long>(8_000);
        var contacts = new List<bool>(8_000);
        var frame = 0;
        while (run.Move(frame))
        {
            // ContactsBegun is a running count, so a frame is a contact frame when the count
            // differs after its step.
            var contactsBefore = host.World.Physics.ContactsBegun;
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            host.Step();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - allocatedBefore);
            contacts.Add(host.World.Physics.ContactsBegun != contactsBefore);
            frame++;
        }
        host.World.Input.QueuePointerUp(run.Pointer);
        host.Step();
        frameCount = frame;
        return RunFigures.From(times, bytes, contacts);
    }

    private readonly record struct RunFigures(double MeanMicroseconds, double MedianMicroseconds, double MaxMicroseconds, double MeanBytes, double SteadyMeanBytes,
        double MedianBytes, int FramesWithoutAllocation, long TotalBytes, int ContactFrames, long ContactBytes)
    {
        /// <summary>Steady-state frames are those from <see cref="ScriptedRun.SteadyFrom"/> on in which no contact began (a part collected or lost, a gate, a deposit, the finish).</summary>
        public static RunFigures From(List<double> times, List<long> bytes, List<bool> contacts)
        {
            var sortedTimes = times.Order().ToArray();
            var sortedBytes = bytes.Order().ToArray();
            // The index ties each byte count to its contact flag. Frames 0 to 59 enter neither
            // group, though they stay in the overall mean, median and total. Average throws on an
            // empty list, so a run needs at least one contact-free frame from 60 on.
            var steady = bytes.Where((_, i) => i >= ScriptedRun.SteadyFrom && !contacts[i]).ToList();
            var contactBytes = bytes.Where((_, i) => i >= ScriptedRun.SteadyFrom && contacts[i]).ToList();
            // For an even count the median is the upper middle value: of 10 frames, index 5, the
            // sixth smallest.
            return new RunFigures(times.Average(), sortedTimes[sortedTimes.Length / 2], sortedTimes[^1], bytes.Average(), steady.Average(),
                sortedBytes[sortedBytes.Length / 2], bytes.Count(b => b == 0), bytes.Sum(), contactBytes.Count, contactBytes.Sum());
        }
    }
}
