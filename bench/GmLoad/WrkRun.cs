using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace ConvoyRush.Bench.GmLoad;

/// <summary>What wrk measured: requests per second, the median and the 99th percentile in milliseconds, answers that were not 2xx.</summary>
internal sealed record WrkFigures(double Rate, double P50, double P99, long NotSuccess)
{
    public string Line(string what) => string.Create(CultureInfo.InvariantCulture,
        $"  wrk, {what,-42} {Rate,8:0} requests/s   p50 {P50,6:0.0} ms   p99 {P99,6:0.0} ms{(NotSuccess > 0 ? $"   {NotSuccess} answers not 2xx" : "")}");
}

/// <summary>
/// The server driven by wrk (C, keep-alive connections), an outside measure beside the load test's
/// own clients: the given bodies posted in turn for a number of seconds, from the clients' cores.
/// </summary>
internal static partial class WrkRun
{
    private const int Threads = 4;

    public static bool IsInstalled => Environment.GetEnvironmentVariable("PATH")?.Split(':')
        .Any(folder => File.Exists(Path.Combine(folder, "wrk"))) == true;

    /// <summary>
    /// One wrk per URL at once, the connections and wrk's four threads shared out among them, as a
    /// load balancer spreads connections over instances: the rates add up, and the latencies are
    /// the worst instance's. Throws with wrk's output when a run failed.
    /// </summary>
    public static async Task<WrkFigures> RunAsync(IReadOnlyList<string> urls, IReadOnlyList<string> bodies, int connections, int seconds)
    {
        var script = Path.Combine(Path.GetTempPath(), $"gmload-{Guid.NewGuid():N}.lua");
        var lua = new StringBuilder("local bodies = {\n");
        foreach (var body in bodies)
            lua.Append("  \"").Append(body).Append("\",\n");
        lua.Append("""
            }
            local n = 0
            wrk.method = "POST"
            wrk.headers["Content-Type"] = "application/x-www-form-urlencoded"
            request = function()
              n = n + 1
              return wrk.format(nil, nil, nil, bodies[n % #bodies + 1])
            end
            """);
        await File.WriteAllTextAsync(script, lua.ToString());
        try
        {
            var threads = Math.Max(1, Threads / urls.Count);
            // 50 over three instances is 17, 17 and 16: as many connections in all as against one.
            var runs = await Task.WhenAll(urls.Select((url, i) => ServerProcess.RunAsync("taskset", ["-c", CoreLayout.Clients, "wrk", $"-t{threads}",
                $"-c{Math.Max(threads, connections / urls.Count + (i < connections % urls.Count ? 1 : 0))}", $"-d{seconds}s", "--latency", "-s", script, url])));
            return new WrkFigures(runs.Sum(run => Parse(run.ExitCode, run.Output, Rate())), runs.Max(run => Latency(run.Output, "50")),
                runs.Max(run => Latency(run.Output, "99")), runs.Sum(run => NonSuccess().Match(run.Output) is { Success: true } bad ? long.Parse(bad.Groups[1].Value, CultureInfo.InvariantCulture) : 0));
        }
        finally
        {
            File.Delete(script);
        }
    }

    private static double Parse(int exitCode, string output, Regex pattern) =>
        exitCode == 0 && pattern.Match(output) is { Success: true } match
            ? double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture)
            : throw new InvalidOperationException("wrk failed: " + output.Trim());

    /// <summary>A percentile of wrk's latency distribution in milliseconds, whatever unit wrk printed it in.</summary>
    private static double Latency(string output, string percent)
    {
        var match = Regex.Match(output, $@"^\s*{percent}%\s+([\d.]+)(us|ms|s)\s*$", RegexOptions.Multiline);
        if (!match.Success)
            return double.NaN;
        var value = double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
        return match.Groups[2].Value switch { "us" => value / 1000, "s" => value * 1000, _ => value };
    }

    [GeneratedRegex(@"Requests/sec:\s+([\d.]+)")]
    private static partial Regex Rate();

    [GeneratedRegex(@"Non-2xx or 3xx responses:\s+(\d+)")]
    private static partial Regex NonSuccess();
}
