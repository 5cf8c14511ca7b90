using System.Diagnostics;
using System.Runtime.InteropServices;

namespace ConvoyRush.Bench.Window;

/// <summary>
/// Splits the main thread's frames into the work before the present and the present itself, in wall
/// time and in the thread's own CPU time, over <c>frames</c> frames after <c>warmup</c>. Every loop
/// measured calls <see cref="PresentStarting"/> once everything is handed to the driver and
/// <see cref="Presented"/> once the buffer swap returns, so the three programs are timed alike.
/// </summary>
internal sealed partial class FramePhases(int warmup, int frames)
{
    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private int _presented;
    private double _frameStartMs, _presentStartMs, _frameStartCpuMs, _presentStartCpuMs;
    private double _startMs, _endMs, _startProcessMs, _endProcessMs;
    private double _workMs, _presentMs, _workCpuMs, _presentCpuMs;

    public bool Done => _presented >= warmup + frames;

    /// <summary>The figures per measured frame, once <see cref="Done"/>.</summary>
    public Figures Result
    {
        get
        {
            if (!Done)
                throw new InvalidOperationException($"Only {_presented} of {warmup + frames} frames were presented.");
            return new Figures(_endMs - _startMs, _workMs, _presentMs, _workCpuMs, _presentCpuMs, _endProcessMs - _startProcessMs) / frames;
        }
    }

    public void PresentStarting()
    {
        _presentStartMs = _wall.Elapsed.TotalMilliseconds;
        _presentStartCpuMs = ThreadCpuMs();
        if (!Measuring)
            return;
        _workMs += _presentStartMs - _frameStartMs;
        _workCpuMs += _presentStartCpuMs - _frameStartCpuMs;
    }

    public void Presented()
    {
        var now = _wall.Elapsed.TotalMilliseconds;
        var cpu = ThreadCpuMs();
        if (Measuring)
        {
            _presentMs += now - _presentStartMs;
            _presentCpuMs += cpu - _presentStartCpuMs;
        }
        _presented++;
        if (_presented == warmup)
        {
            _startMs = now;
            _startProcessMs = ProcessCpuMs();
        }
        if (_presented == warmup + frames)
        {
            _endMs = now;
            _endProcessMs = ProcessCpuMs();
        }
        _frameStartMs = now;
        _frameStartCpuMs = cpu;
    }

    private bool Measuring => _presented >= warmup && _presented < warmup + frames;

    /// <summary>CPU time of every thread of the process: the main thread's and the rasterizer's together.</summary>
    private static double ProcessCpuMs()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime.TotalMilliseconds;
    }

    private static double ThreadCpuMs()
    {
        if (!OperatingSystem.IsLinux() || ClockGetTime(ThreadCpuClock, out var time) != 0)
            return 0.0;
        return time.Seconds * 1000.0 + time.Nanoseconds / 1e6;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>
    /// Milliseconds per frame: the whole frame, the main thread's work before the present and its wait
    /// at the present in wall and CPU time, and the CPU time of all the process's threads.
    /// </summary>
    public readonly record struct Figures(double FrameMs, double WorkMs, double PresentMs, double WorkCpuMs, double PresentCpuMs, double ProcessCpuMs)
    {
        public static Figures operator /(Figures f, int n) =>
            new(f.FrameMs / n, f.WorkMs / n, f.PresentMs / n, f.WorkCpuMs / n, f.PresentCpuMs / n, f.ProcessCpuMs / n);
    }
}
