/*
 * Measures five programs by starting this same executable once per run. Unless given --child, Main
 * goes to Parent, which finds a display, runs each mode in five rounds through RunChild and prints
 * figures and ratios from the medians. RunChild launches the executable with --child and a mode,
 * so Main there goes to Child, which runs one loop and reports on standard output: a first-frame
 * line, a phases line and a peak-rss-kb line. Those lines are the contract between the two, so the
 * writing in Child and the parsing in RunChild have to change together.
 */
using System.Diagnostics;
using System.Globalization;
using ConvoyRush.Bench.Window.Peer;

namespace ConvoyRush.Bench.Window;

/// <summary>
/// The window benchmark. The sandbox (200 primitives, 20 texts) runs in our window host against a
/// peer: the same content drawn by a plain Raylib-cs program. An empty clear-and-present loop and the
/// largest level are measured alongside. Each runs in its own process, same window size, vertical
/// sync off, on the session's display or a private Xvfb; the rounds interleave the programs and the
/// medians are compared. Main-thread time is split at the present: the work before the buffer swap
/// is ours, the wait inside it is the rasterizer finishing.
/// </summary>
/// <remarks>
/// <c>--child sandbox|peer PATH.png</c> runs one program alone and saves its 240th frame, to compare
/// the two pictures.
/// </remarks>
internal static class Program
{
    /// <summary>
    /// PeerInterface lays itself out with 540 and 960 written in, so a new size here needs changes
    /// there.
    /// </summary>
    private const int Width = 540;
    private const int Height = 960;
    private const int Warmup = 120;
    private const int Frames = 600;
    private const int Rounds = 5;
    private const int LevelFrames = 1800;
    /// <summary>
    /// PeerLoop tests for frame 240 with its own literal, so both have to change together.
    /// </summary>
    private const int ShotFrame = 240;

    private static int Main(string[] args)
    {
        if (args.Length is 2 or 3 && args[0] == "--child")
            return Child(args[1], args.Length == 3 ? args[2] : null);
        return Parent();
    }

    /// <summary>
    /// Runs one mode in this process and returns the exit code: 0 after the report, 2 for an
    /// unknown mode. The screenshot path reaches only the sandbox and peer loops.
    /// </summary>
    private static int Child(string mode, string? screenshot)
    {
        var culture = CultureInfo.InvariantCulture;
        void FirstFrame()
        {
            // Flushed at once because the parent takes the time when this line arrives.
            Console.Out.WriteLine("first-frame");
            Console.Out.Flush();
        }
        // A screenshot run has no warm-up and counts 240 frames, whatever the mode. For cycle the
        // warm-up is taken out of the cycle's own length, so warm-up and measured frames add up to
        // CycleFrames.
        var (warmup, frames) = screenshot is not null ? (0, ShotFrame) : mode switch
        {
            "level" => (Warmup, LevelFrames),
            "cycle" => (Warmup, LevelLoad.CycleFrames - Warmup),
            _ => (Warmup, Frames),
        };
        var phases = new FramePhases(warmup, frames);
        switch (mode)
        {
            case "empty":
                EmptyLoop.Run(Width, Height, phases, FirstFrame);
                break;
            case "sandbox":
                SandboxLoad.Run(Width, Height, phases, warmup + frames, FirstFrame, screenshot);
                break;
            case "peer":
                PeerLoop.Run(Width, Height, phases, FirstFrame, screenshot);
                break;
            case "level":
                LevelLoad.Run(Width, Height, phases, warmup + frames, FirstFrame);
                break;
            case "cycle":
                LevelLoad.RunCycle(Width, Height, phases, warmup + frames, FirstFrame);
                break;
            default:
                Console.Error.WriteLine($"Unknown mode '{mode}' (empty, sandbox, peer, level or cycle).");
                return 2;
        }
        var f = phases.Result;
        // The six figures follow the order in which RunChild passes them to the Figures
        // constructor. R keeps the doubles exact through the text, and the invariant culture gives
        // the decimal point that the parser expects.
        Console.Out.WriteLine(string.Create(culture, $"phases {f.FrameMs:R} {f.WorkMs:R} {f.PresentMs:R} {f.WorkCpuMs:R} {f.PresentCpuMs:R} {f.ProcessCpuMs:R}"));
        Console.Out.WriteLine(string.Create(culture, $"peak-rss-kb {PeakResidentKilobytes()}"));
        return 0;
    }

    private static int Parent()
    {
        // The display has to outlive the children, which draw on it; the using ends it when Parent
        // returns or throws.
        using var display = new XvfbDisplay();
        if (display.Display is null)
        {
            Console.Error.WriteLine("No display: set DISPLAY or install Xvfb.");
            return 1;
        }
        var runs = new Dictionary<string, List<Sample>>
        {
            ["empty"] = [], ["sandbox"] = [], ["peer"] = [], ["level"] = [], ["cycle"] = [],
        };
        // Five rounds of five modes make 25 child processes, one at a time. A failed child throws,
        // which ends the benchmark without a report.
        for (var round = 0; round < Rounds; round++)
        {
            // Sandbox and peer take turns going first, so neither always follows the other.
            string[] order = round % 2 == 0 ? ["empty", "sandbox", "peer", "level", "cycle"] : ["empty", "peer", "sandbox", "level", "cycle"];
            foreach (var mode in order)
                runs[mode].Add(RunChild(mode, display.Display));
        }
        var e = Sample.Median(runs["empty"]);
        var s = Sample.Median(runs["sandbox"]);
        var p = Sample.Median(runs["peer"]);
        var l = Sample.Median(runs["level"]);
        var c = Sample.Median(runs["cycle"]);
        var culture = CultureInfo.InvariantCulture;
        void Line(FormattableString text) => Console.WriteLine(text.ToString(culture));
        Line($"Window benchmark ({Width}x{Height}, vsync off, {Frames} frames after {Warmup} warm-up, median of {Rounds} interleaved rounds)");
        Line($"  {"peer (plain Raylib-cs):",-24} {p.Describe()}");
        Line($"  {"sandbox:",-24} {s.Describe()}");
        Line($"  {"empty loop:",-24} {e.Describe()}");
        // Sandbox time over peer time, so 0.50 means half the peer's. The targets are printed as
        // text, and the exit code does not depend on them.
        Line($"  sandbox / peer frame time          {s.Phases.FrameMs / p.Phases.FrameMs:F2}  (target <= 0.5)");
        Line($"  sandbox main thread per frame: work before present {s.Phases.WorkCpuMs:F3} ms CPU ({s.Phases.WorkMs:F3} ms wall)  (target <= 1.5), waiting at present {s.Phases.PresentMs:F3} ms wall ({s.Phases.PresentCpuMs:F3} ms CPU)");
        Line($"  sandbox / peer start to first frame {s.FirstFrameMs / p.FirstFrameMs:F2}, peak memory {(double)s.PeakKb / p.PeakKb:F2}");
        Line($"  for information, against the empty loop: frame {s.Phases.FrameMs / e.Phases.FrameMs:F2}, start to first frame {s.FirstFrameMs / e.FirstFrameMs:F2}, peak memory {(double)s.PeakKb / e.PeakKb:F2}");
        Line($"  level {LevelLoad.Level} scripted run ({LevelFrames} frames): {l.Describe()}; frame / empty loop {l.Phases.FrameMs / e.Phases.FrameMs:F2}");
        Line($"  game cycle (level {LevelLoad.CycleLevel}, its game-over screen and claim, the next level's start; {LevelLoad.CycleFrames - Warmup} frames): {c.Describe()}");
        Line($"  game cycle main thread per frame: work before present {c.Phases.WorkCpuMs:F3} ms CPU ({c.Phases.WorkMs:F3} ms wall)  (target <= 1.5)");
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
        // Under the dotnet host the process path is dotnet itself, so the assembly has to be named
        // first; the program's own executable takes the arguments directly.
        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet")
            start.ArgumentList.Add(typeof(Program).Assembly.Location);
        start.ArgumentList.Add("--child");
        start.ArgumentList.Add(mode);
        start.Environment["DISPLAY"] = display;
        // Started before the process, so the first-frame time includes its launch and runtime
        // start.
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException("The benchmark child did not start.");
        // Read in the background so that a child that writes much to standard error cannot fill
        // the pipe and stall while standard output is read below.
        var errors = process.StandardError.ReadToEndAsync();
        // NaN, null and 0 stand for figures not yet reported; the check after the loop turns any
        // left over into an error.
        double firstFrame = double.NaN;
        FramePhases.Figures? phases = null;
        long peak = 0;
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (line == "first-frame")
                firstFrame = clock.Elapsed.TotalMilliseconds;
            else if (line.StartsWith("phases ", StringComparison.Ordinal))
            {
                var v = line[7..].Split(' ').Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray();
                phases = new FramePhases.Figures(v[0], v[1], v[2], v[3], v[4], v[5]);
            }
            else if (line.StartsWith("peak-rss-kb ", StringComparison.Ordinal))
                peak = long.Parse(line.AsSpan(12), CultureInfo.InvariantCulture);
        }
        process.WaitForExit();
        if (process.ExitCode != 0 || double.IsNaN(firstFrame) || phases is null || peak == 0)
            throw new InvalidOperationException($"The {mode} run failed (exit {process.ExitCode}): {errors.GetAwaiter().GetResult()}");
        return new Sample(phases.Value, firstFrame, peak);
    }

    /// <summary>
    /// Reads the kernel's high-water mark for resident memory: a line such as "VmHWM: 20480 kB"
    /// gives 20480. Without that line it falls back to the current working set, turned from bytes
    /// into kilobytes.
    /// </summary>
    private static long PeakResidentKilobytes()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(line.AsSpan(6).Trim().ToString().Split(' ')[0], CultureInfo.InvariantCulture);
        }
        return Environment.WorkingSet / 1024;
    }

    private readonly record struct Sample(FramePhases.Figures Phases, double FirstFrameMs, long PeakKb)
    {
        public string Describe() => string.Create(CultureInfo.InvariantCulture,
            $"frame {Phases.FrameMs:F3} ms = {Phases.WorkMs:F3} before present (CPU {Phases.WorkCpuMs:F3}) + {Phases.PresentMs:F3} at present (CPU {Phases.PresentCpuMs:F3}); all threads CPU {Phases.ProcessCpuMs:F3}; first frame {FirstFrameMs:F0} ms, peak {PeakKb / 1024.0:F1} MiB");

        /// <summary>The median of each figure on its own.</summary>
        public static Sample Median(List<Sample> samples)
        {
            double Mid(Func<Sample, double> pick)
            {
                var sorted = samples.Select(pick).Order().ToArray();
                // With five rounds the middle is index 2 of the sorted values; an even count would
                // take the upper of the two. As each figure is picked alone, they may come from
                // different rounds, so work and present need not add up to the frame time.
                return sorted[sorted.Length / 2];
            }
            return new Sample(
                new FramePhases.Figures(Mid(x => x.Phases.FrameMs), Mid(x => x.Phases.WorkMs), Mid(x => x.Phases.PresentMs),
                    Mid(x => x.Phases.WorkCpuMs), Mid(x => x.Phases.PresentCpuMs), Mid(x => x.Phases.ProcessCpuMs)),
                Mid(x => x.FirstFrameMs), (long)Mid(x => x.PeakKb));
        }
    }
}
