using System.Diagnostics;
using System.Numerics;
using ConvoyRush.Engine.Hosting;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Engine.Raylib;
using ConvoyRush.Engine.Resources;
using ConvoyRush.Game;
using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Gameplay.Finish;
using ConvoyRush.Studio.Foundation;

namespace ConvoyRush.Bench;

/// <summary>
/// The cost of recording a run: the largest shipped level played headless as the gameplay benchmark
/// plays it, with every frame's pointer move and game time recorded to a file (flushed each frame, as
/// the window does) and kept in memory; the recorder's share of the frame, against the frame itself in
/// the same run. The game time changes every frame here, as on the real clock, so every frame writes
/// two lines: the worst case.
/// </summary>
internal static class RecordingBenchmark
{
    private const string LargestLevel = "10";
    private const float FrameDelta = 1f / 60f;
    private const int SteadyFrom = 60;

    public static bool Run()
    {
        Play(out _);
        var run = Play(out var frames);
        var share = run.RecorderMicroseconds / run.FrameMicroseconds * 100;
        Console.WriteLine($"recording: scripted run of level {LargestLevel} ({frames} frames), headless, recorded to a file");
        Console.WriteLine($"  level frame, mean    {run.FrameMicroseconds,8:F2} us");
        Console.WriteLine($"  recorder, mean       {run.RecorderMicroseconds,8:F2} us   {share:F2}% of the frame");
        Console.WriteLine($"  lines written        {run.WrittenBytes / (double)frames,8:F2} B/frame ({run.WrittenBytes} B in all)");
        Console.WriteLine($"  allocated, steady    {run.SteadyBytes / (double)(frames - SteadyFrom),8:F2} B/frame; {run.AllocatingFrames} frames allocate, each a doubling of the copy kept in memory ({run.Doublings} doublings)");
        var pass = share < 5 && run.AllocatingFrames <= run.Doublings;
        Console.WriteLine($"  target < 5% of a headless frame, nothing allocated but the kept copy's growth: {(pass ? "met" : "NOT met")}");
        return pass;
    }

    private static Figures Play(out int frameCount)
    {
        ZolRuntime.Reset();
        var resources = new FileResourceStore(Path.Combine(AppContext.BaseDirectory, "assets"), new MemoryLogSink());
        var services = PlatformServices.Headless(seed: 3, resources: resources);
        using var host = new HeadlessHost(services, FrameDelta);
        LevelScene.Register(host.World, () => new LevelSceneOptions(Level: int.Parse(LargestLevel, System.Globalization.CultureInfo.InvariantCulture)));
        GameBoot.Start(host.World, LevelScene.Name);
        var list = host.World.FindObjectOfType<InGameController>()!;
        host.StepUntil(() => list.CurrentLevel is not null, 600);
        host.StepSeconds(0.5);

        var path = Path.Combine(Path.GetTempPath(), $"convoy-bench-recording-{Environment.ProcessId}.txt");
        var header = new RecordingHeader { Seed = 3, Width = 540, Height = 960 };
        using var recorder = new InputRecorder(header, path, replayFolder: null, services.Log);
        recorder.Start(540, 960);
        const float scale = 0.5f;

        var finished = false;
        void OnFinished() => finished = true;
        FinishController.LevelFinishReached += OnFinished;
        var input = host.World.Input;
        var pointer = new Vector2(540f, 700f);
        input.QueuePointerDown(pointer);
        recorder.Pointer(1, ScriptAction.Down, pointer * scale, scale);
        host.Step();

        double frameTime = 0, recorderTime = 0;
        long steadyBytes = 0;
        var allocatingFrames = 0;
        var frame = 0;
        var startBytes = recorder.Kept.Length;
        while (!finished && frame < 20_000)
        {
            var x = 540f + 320f * MathF.Sin(frame * FrameDelta * 0.9f);
            pointer = new Vector2(x, 700f + (frame % 2));
            input.QueuePointerMove(pointer);

            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            recorder.Pointer(frame + 2, ScriptAction.Move, pointer * scale, scale);
            recorder.Time(frame + 2, FrameDelta + (frame % 7) * 1e-6);
            recorder.Flush();
            recorderTime += Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            if (frame >= SteadyFrom)
            {
                steadyBytes += allocated;
                if (allocated > 0)
                    allocatingFrames++;
            }

            start = Stopwatch.GetTimestamp();
            host.Step();
            frameTime += Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            frame++;
        }
        FinishController.LevelFinishReached -= OnFinished;
        ZolRuntime.Reset();
        var written = recorder.Kept.Length - startBytes;
        // The kept copy starts at 64 KiB and doubles as it fills.
        var doublings = (int)Math.Ceiling(Math.Log2(Math.Max(1.0, recorder.Kept.Length / 65536.0)));
        recorder.Dispose();
        File.Delete(path);
        frameCount = frame;
        return new Figures(frameTime / frame, recorderTime / frame, written, steadyBytes, allocatingFrames, doublings);
    }

    private readonly record struct Figures(double FrameMicroseconds, double RecorderMicroseconds, long WrittenBytes, long SteadyBytes, int AllocatingFrames, int Doublings);
}
