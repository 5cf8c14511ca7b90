using System.Diagnostics;
using System.Globalization;

namespace ConvoyRush.Bench.Window;

/// <summary>
/// The window benchmark: the sandbox (200 primitives, 20 texts) against an empty Raylib-cs
/// clear-and-present loop, each in its own process, same window size, vertical sync off, on the
/// session's display or a private Xvfb. Prints the frame-time, start-to-first-frame and peak-memory
/// ratios. Each mode runs several times in turn and the medians are compared.
/// </summary>
internal static class Program
{
    private const int Width = 540;
    private const int Height = 960;
    private const int Warmup = 120;
    private const int Frames = 600;
    private const int Rounds = 3;
    private const int LevelFrames = 1800;

    private static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "--child")
            return Child(args[1]);
        return Parent();
    }

    private static int Child(string mode)
    {
        var culture = CultureInfo.InvariantCulture;
        void FirstFrame()
        {
            Console.Out.WriteLine("first-frame");
            Console.Out.Flush();
        }
        var frameMs = double.NaN;
        if (mode == "empty")
            EmptyLoop.Run(Width, Height, Warmup, Frames, FirstFrame, ms => frameMs = ms);
        else if (mode == "sandbox")
            SandboxLoad.Run(Width, Height, Warmup, Frames, FirstFrame, ms => frameMs = ms);
        else if (mode == "level")
            LevelLoad.Run(Width, Height, Warmup, LevelFrames, FirstFrame, ms => frameMs = ms);
        else
        {
            Console.Error.WriteLine($"Unknown mode '{mode}' (empty, sandbox or level).");
            return 2;
        }
        Console.Out.WriteLine(string.Create(culture, $"frame-ms {frameMs:F4}"));
        Console.Out.WriteLine(string.Create(culture, $"peak-rss-kb {PeakResidentKilobytes()}"));
        return 0;
    }

    private static int Parent()
    {
        using var display = new XvfbDisplay();
        if (display.Display is null)
        {
            Console.Error.WriteLine("No display: set DISPLAY or install Xvfb.");
            return 1;
        }
        var empty = new List<Sample>();
        var sandbox = new List<Sample>();
        var level = new List<Sample>();
        for (var round = 0; round < Rounds; round++)
        {
            empty.Add(RunChild("empty", display.Display));
            sandbox.Add(RunChild("sandbox", display.Display));
            level.Add(RunChild("level", display.Display));
        }
        var e = Sample.Median(empty);
        var s = Sample.Median(sandbox);
        var culture = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(culture, $"Window benchmark ({Width}x{Height}, vsync off, {Frames} frames after {Warmup} warm-up, median of {Rounds} runs each)"));
        Console.WriteLine(string.Create(culture, $"  empty loop:  frame {e.FrameMs:F3} ms, start to first frame {e.FirstFrameMs:F0} ms, peak memory {e.PeakKb / 1024.0:F1} MiB"));
        Console.WriteLine(string.Create(culture, $"  sandbox:     frame {s.FrameMs:F3} ms, start to first frame {s.FirstFrameMs:F0} ms, peak memory {s.PeakKb / 1024.0:F1} MiB"));
        Console.WriteLine(string.Create(culture, $"  frame time ratio           {s.FrameMs / e.FrameMs:F2}  (target <= 2.5)"));
        Console.WriteLine(string.Create(culture, $"  start to first frame ratio {s.FirstFrameMs / e.FirstFrameMs:F2}  (target <= 1.5)"));
        Console.WriteLine(string.Create(culture, $"  peak memory ratio          {(double)s.PeakKb / e.PeakKb:F2}  (target <= 1.5)"));
        var l = Sample.Median(level);
        Console.WriteLine(string.Create(culture, $"  level {LevelLoad.Level} scripted run ({LevelFrames} frames): frame {l.FrameMs:F3} ms, ratio to the empty loop {l.FrameMs / e.FrameMs:F2}  (target <= 3)"));
        return 0;
    }

    private static Sample RunChild(string mode, string display)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet")
            start.ArgumentList.Add(typeof(Program).Assembly.Location);
        start.ArgumentList.Add("--child");
        start.ArgumentList.Add(mode);
        start.Environment["DISPLAY"] = display;
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException("The benchmark child did not start.");
        var errors = process.StandardError.ReadToEndAsync();
        double firstFrame = double.NaN, frameMs = double.NaN;
        long peak = 0;
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (line == "first-frame")
                firstFrame = clock.Elapsed.TotalMilliseconds;
            else if (line.StartsWith("frame-ms ", StringComparison.Ordinal))
                frameMs = double.Parse(line.AsSpan(9), CultureInfo.InvariantCulture);
            else if (line.StartsWith("peak-rss-kb ", StringComparison.Ordinal))
                peak = long.Parse(line.AsSpan(12), CultureInfo.InvariantCulture);
        }
        process.WaitForExit();
        if (process.ExitCode != 0 || double.IsNaN(firstFrame) || double.IsNaN(frameMs) || peak == 0)
            throw new InvalidOperationException($"The {mode} run failed (exit {process.ExitCode}): {errors.GetAwaiter().GetResult()}");
        return new Sample(frameMs, firstFrame, peak);
    }

    private static long PeakResidentKilobytes()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(line.AsSpan(6).Trim().ToString().Split(' ')[0], CultureInfo.InvariantCulture);
        }
        return Environment.WorkingSet / 1024;
    }

    private readonly record struct Sample(double FrameMs, double FirstFrameMs, long PeakKb)
    {
        public static Sample Median(List<Sample> samples)
        {
            static double Mid(IEnumerable<double> values)
            {
                var sorted = values.Order().ToArray();
                return sorted[sorted.Length / 2];
            }
            return new Sample(Mid(samples.Select(s => s.FrameMs)), Mid(samples.Select(s => s.FirstFrameMs)), (long)Mid(samples.Select(s => (double)s.PeakKb)));
        }
    }
}
