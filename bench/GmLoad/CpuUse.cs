using System.Globalization;

namespace ConvoyRush.Bench.GmLoad;

/// <summary>
/// How many cores each side of a run kept busy: the load test's own clients, each server instance and
/// PostgreSQL, read from /proc before and after. It tells which of them bounds a figure.
/// </summary>
internal sealed class CpuUse
{
    private const double TicksPerSecond = 100;

    private readonly (string Name, int[] Pids)[] _sides;
    private readonly double[] _before;
    private readonly long _start = System.Diagnostics.Stopwatch.GetTimestamp();

    private CpuUse((string Name, int[] Pids)[] sides)
    {
        _sides = sides;
        _before = [.. sides.Select(side => Seconds(side.Pids))];
    }

    /// <summary>Starts counting for the named sides, each one or more processes.</summary>
    public static CpuUse Start(params (string Name, int[] Pids)[] sides) => new(sides);

    /// <summary>One line: the cores each side kept busy since the start.</summary>
    public string Line()
    {
        var elapsed = System.Diagnostics.Stopwatch.GetElapsedTime(_start).TotalSeconds;
        return "    cores busy: " + string.Join(", ", _sides.Select((side, i) =>
            string.Create(CultureInfo.InvariantCulture, $"{side.Name} {(Seconds(side.Pids) - _before[i]) / elapsed:0.0}")));
    }

    /// <summary>CPU seconds the processes have used, every thread of each, user and system time.</summary>
    private static double Seconds(IEnumerable<int> pids) => pids.Sum(pid =>
    {
        try
        {
            // The fields after the command's closing parenthesis; utime and stime are the 12th and 13th of them.
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / TicksPerSecond;
        }
        catch (IOException)
        {
            return 0;
        }
    });
}
