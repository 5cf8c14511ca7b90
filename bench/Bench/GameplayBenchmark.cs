using System.Diagnostics;
using System.Numerics;
using ConvoyRush.Engine.Hosting;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Engine.Resources;
using ConvoyRush.Game;
using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Gameplay.Finish;
using ConvoyRush.Studio.Foundation;

namespace ConvoyRush.Bench;

/// <summary>
/// The largest shipped level played headless by a scripted player who holds the finger down and
/// weaves across the road, from the press to the finish report; against an empty headless frame in
/// the same run. The level is played once to warm up, then again in a fresh world for the figures.
/// </summary>
internal static class GameplayBenchmark
{
    private const string LargestLevel = "10";
    private const float FrameDelta = 1f / 60f;

    // The press and the first drag start keyed routines, whose instances are made for them; the
    // allocation target is for the frames after that first second of play.
    private const int SteadyFrom = 60;

    public static bool Run()
    {
        var empty = EmptyFrame();
        Play(out _);
        var run = Play(out var frames);
        var ratio = run.MeanMicroseconds / empty.MicrosecondsPerFrame;
        Console.WriteLine($"gameplay: scripted run of level {LargestLevel} ({frames} frames, {frames * FrameDelta:F1} s of play), headless");
        Console.WriteLine($"  empty frame          {empty.MicrosecondsPerFrame,8:F2} us");
        Console.WriteLine($"  level frame, mean    {run.MeanMicroseconds,8:F2} us   ratio {ratio:F1}x");
        Console.WriteLine($"  level frame, median  {run.MedianMicroseconds,8:F2} us, slowest {run.MaxMicroseconds:F0} us");
        Console.WriteLine($"  allocated, mean      {run.MeanBytes,8:F2} B/frame ({run.TotalBytes} B in all); {run.FramesWithoutAllocation * 100.0 / frames:F1}% of frames allocate nothing, median {run.MedianBytes:F0} B");
        Console.WriteLine($"  steady state, mean   {run.SteadyMeanBytes,8:F2} B/frame (frames {SteadyFrom} on without a contact)");
        Console.WriteLine($"  contact frames       {run.ContactFrames,8} frames, {run.ContactBytes} B in all");
        var pass = run.MeanMicroseconds <= 100 && run.SteadyMeanBytes == 0;
        Console.WriteLine($"  target <= 100 us per frame and 0 B per steady-state frame on the mean: {(pass ? "met" : "NOT met")}");
        return pass;
    }

    private static FrameFigures EmptyFrame()
    {
        using var host = new HeadlessHost(frameDelta: FrameDelta);
        return FrameFigures.Measure(host, 2_000, 10_000);
    }

    private static RunFigures Play(out int frameCount)
    {
        ZolRuntime.Reset();
        var resources = new FileResourceStore(Path.Combine(AppContext.BaseDirectory, "assets"), new MemoryLogSink());
        using var host = new HeadlessHost(PlatformServices.Headless(seed: 3, resources: resources), FrameDelta);
        LevelScene.Register(host.World, () => new LevelSceneOptions(Level: int.Parse(LargestLevel, System.Globalization.CultureInfo.InvariantCulture)));
        GameBoot.Start(host.World, LevelScene.Name);
        var list = host.World.FindObjectOfType<InGameController>()!;
        host.StepUntil(() => list.CurrentLevel is not null, 600);
        host.StepSeconds(0.5);

        var finished = false;
        void OnFinished() => finished = true;
        FinishController.LevelFinishReached += OnFinished;
        var input = host.World.Input;
        var pointer = new Vector2(540f, 700f);
        input.QueuePointerDown(pointer);
        host.Step();

        var times = new List<double>(8_000);
        var bytes = new List<long>(8_000);
        var contacts = new List<bool>(8_000);
        var frame = 0;
        while (!finished && frame < 20_000)
        {
            // Weave: a slow sine across most of the corridor, one small pointer step per frame.
            var x = 540f + 320f * MathF.Sin(frame * FrameDelta * 0.9f);
            pointer = new Vector2(x, 700f + (frame % 2));
            input.QueuePointerMove(pointer);
            var contactsBefore = host.World.Physics.ContactsBegun;
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            host.Step();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - allocatedBefore);
            contacts.Add(host.World.Physics.ContactsBegun != contactsBefore);
            frame++;
        }
        FinishController.LevelFinishReached -= OnFinished;
        input.QueuePointerUp(pointer);
        host.Step();
        ZolRuntime.Reset();
        frameCount = frame;
        return RunFigures.From(times, bytes, contacts);
    }

    private readonly record struct RunFigures(double MeanMicroseconds, double MedianMicroseconds, double MaxMicroseconds, double MeanBytes, double SteadyMeanBytes,
        double MedianBytes, int FramesWithoutAllocation, long TotalBytes, int ContactFrames, long ContactBytes)
    {
        /// <summary>Steady-state frames are those from <see cref="SteadyFrom"/> on in which no contact began (a part collected or lost, a gate, a deposit, the finish).</summary>
        public static RunFigures From(List<double> times, List<long> bytes, List<bool> contacts)
        {
            var sortedTimes = times.Order().ToArray();
            var sortedBytes = bytes.Order().ToArray();
            var steady = bytes.Where((_, i) => i >= SteadyFrom && !contacts[i]).ToList();
            var contactBytes = bytes.Where((_, i) => i >= SteadyFrom && contacts[i]).ToList();
            return new RunFigures(times.Average(), sortedTimes[sortedTimes.Length / 2], sortedTimes[^1], bytes.Average(), steady.Average(),
                sortedBytes[sortedBytes.Length / 2], bytes.Count(b => b == 0), bytes.Sum(), contactBytes.Count, contactBytes.Sum());
        }
    }
}
