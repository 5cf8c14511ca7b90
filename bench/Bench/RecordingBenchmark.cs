using System.Diagnostics;
using ConvoyRush.Engine.Raylib;

namespace ConvoyRush.Bench;

/// <summary>
/// The cost of recording a run: the <see cref="ScriptedRun"/> of the largest shipped level, with every
/// frame's pointer move and game time recorded to a file (flushed each frame, as the window does) and
/// kept in memory; the recorder's share of the frame, against the frame itself in the same run. The
/// game time changes every frame here, as on the real clock, so every frame writes two lines: the
/// worst case.
/// </summary>
internal static class RecordingBenchmark
{
    public static bool Run()
    {
        Play(out _);
        var run = Play(out var frames);
        var share = run.RecorderMicroseconds / run.FrameMicroseconds * 100;
        Console.WriteLine($"recording: scripted run of level {ScriptedRun.LargestLevel} ({frames} frames), headless, recorded to a file");
        Console.WriteLine($"  level frame, mean    {run.FrameMicroseconds,8:F2} us");
        Console.WriteLine($"  recorder, mean       {run.RecorderMicroseconds,8:F2} us   {share:F2}% of the frame");
        Console.WriteLine($"  lines written        {run.WrittenBytes / (double)frames,8:F2} B/frame ({run.WrittenBytes} B in all)");
        Console.WriteLine($"  allocated, steady    {run.SteadyBytes / (double)(frames - ScriptedRun.SteadyFrom),8:F2} B/frame; {run.AllocatingFrames} frames allocate, each a doubling of the copy kept in memory ({run.Doublings} doublings)");
        var pass = share < 5 && run.AllocatingFrames <= run.Doublings;
        Console.WriteLine($"  target < 5% of a headless frame, nothing allocated but the kept copy's growth: {(pass ? "met" : "NOT met")}");
        return pass;
    }

    private static Figures Play(out int frameCount)
    {
        using var run = new ScriptedRun();
        var host = run.Host;
        var path = Path.Combine(Path.GetTempPath(), $"convoy-bench-recording-{Environment.ProcessId}.txt");
        var header = new RecordingHeader { Seed = ScriptedRun.Seed, Width = 540, Height = 960 };
        using var recorder = new InputRecorder(header, path, replayFolder: null, host.World.Log);
        recorder.Start(540, 960);
        const float scale = 0.5f;

        run.Press();
        recorder.Pointer(1, ScriptAction.Down, run.Pointer * scale, scale);
        host.Step();

        double frameTime = 0, recorderTime = 0;
        long steadyBytes = 0;
        var allocatingFrames = 0;
        var frame = 0;
        var startBytes = recorder.Kept.Length;
        while (run.Move(frame))
        {
            var pointer = run.Pointer;
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            recorder.Pointer(frame + 2, ScriptAction.Move, pointer * scale, scale);
            recorder.Time(frame + 2, ScriptedRun.FrameDelta + (frame % 7) * 1e-6);
            recorder.Flush();
            recorderTime += Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            if (frame >= ScriptedRun.SteadyFrom)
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
