using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace ConvoyRush.Bench.GmLoad;

/// <summary>
/// The server driven by wrk (C, keep-alive connections), an outside measure beside the load test's
/// own clients: the given bodies posted in turn for a number of seconds, from the clients' cores.
/// </summary>
internal static partial class WrkRun
{
    public static bool IsInstalled => Environment.GetEnvironmentVariable("PATH")?.Split(':')
        .Any(folder => File.Exists(Path.Combine(folder, "wrk"))) == true;

    /// <summary>One line of figures, or what went wrong.</summary>
    public static async Task<string> RunAsync(string what, string url, IReadOnlyList<string> bodies, int connections, int seconds)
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
            var (exitCode, output) = await ServerProcess.RunAsync("taskset", ["-c", CoreLayout.Clients, "wrk", "-t4",
                $"-c{connections}", $"-d{seconds}s", "--latency", "-s", script, url]);
            var rate = Rate().Match(output);
            if (exitCode != 0 || !rate.Success)
                return $"  wrk, {what}: failed: {output.Trim()}";
            var errors = NonSuccess().Match(output) is { Success: true } bad ? $"   {bad.Groups[1].Value} answers not 2xx" : "";
            return string.Create(CultureInfo.InvariantCulture,
                $"  wrk, {what,-39} {double.Parse(rate.Groups[1].Value, CultureInfo.InvariantCulture),8:0} requests/s   p50 {Latency(output, "50")} ms   p99 {Latency(output, "99")} ms{errors}");
        }
        finally
        {
            File.Delete(script);
        }
    }

    /// <summary>A percentile of wrk's latency distribution in milliseconds, whatever unit wrk printed it in.</summary>
    private static string Latency(string output, string percent)
    {
        var match = Regex.Match(output, $@"^\s*{percent}%\s+([\d.]+)(us|ms|s)\s*$", RegexOptions.Multiline);
        if (!match.Success)
            return "  n/a";
        var value = double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
        var milliseconds = match.Groups[2].Value switch { "us" => value / 1000, "s" => value * 1000, _ => value };
        return milliseconds.ToString("0.0", CultureInfo.InvariantCulture).PadLeft(6);
    }

    [GeneratedRegex(@"Requests/sec:\s+([\d.]+)")]
    private static partial Regex Rate();

    [GeneratedRegex(@"Non-2xx or 3xx responses:\s+(\d+)")]
    private static partial Regex NonSuccess();
}
