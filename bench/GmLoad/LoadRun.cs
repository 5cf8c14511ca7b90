using System.Diagnostics;
using System.Globalization;
using System.Net;

namespace ConvoyRush.Bench.GmLoad;

/// <summary>The figures of one run: every answer's body by request number, the latencies and when each answer came.</summary>
internal sealed record LoadFigures(string[] Bodies, HttpStatusCode[] Statuses, double[] LatencyMilliseconds, double[] AnsweredAtSeconds, TimeSpan Elapsed)
{
    public double RequestsPerSecond => Bodies.Length / Elapsed.TotalSeconds;

    public double Percentile(double fraction) => Percentile(LatencyMilliseconds, fraction);

    public static double Percentile(IEnumerable<double> latencies, double fraction)
    {
        var sorted = latencies.Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted[Math.Max(0, Math.Min(sorted.Length - 1, (int)Math.Ceiling(fraction * sorted.Length) - 1))];
    }

    /// <summary>The latencies of the answers that came within each window of <paramref name="seconds"/> from the start.</summary>
    public IEnumerable<double[]> Windows(int seconds)
    {
        // The answers of the last moment after the whole windows count in the last one.
        var count = Math.Max(1, (int)(Elapsed.TotalSeconds / seconds));
        var windows = Enumerable.Range(0, count).Select(_ => new List<double>()).ToArray();
        for (var i = 0; i < LatencyMilliseconds.Length; i++)
            windows[Math.Min(count - 1, (int)(AnsweredAtSeconds[i] / seconds))].Add(LatencyMilliseconds[i]);
        return windows.Select(window => window.ToArray());
    }

    public int Failures => Statuses.Count(status => status != HttpStatusCode.OK);

    public string Line(string what) => string.Create(CultureInfo.InvariantCulture,
        $"  {what,-44} {RequestsPerSecond,8:0} requests/s   p50 {Percentile(0.50),6:0.0} ms   p99 {Percentile(0.99),6:0.0} ms");
}

/// <summary>
/// Posts forms to one or more URLs from <c>clients</c> concurrent clients, each on a connection of
/// its own, as fast as the answers come back: a given number of requests, or for a given time.
/// </summary>
internal static class LoadRun
{
    public static Task<LoadFigures> RunAsync(string url, int count, int clients, Func<int, FormUrlEncodedContent> form) =>
        RunAsync([url], count, clients, form);

    /// <summary>As above, request number i going to <c>urls[i % urls.Count]</c>: round-robin over several instances.</summary>
    public static Task<LoadFigures> RunAsync(IReadOnlyList<string> urls, int count, int clients, Func<int, FormUrlEncodedContent> form) =>
        RunAsync(urls, count, TimeSpan.MaxValue, clients, form);

    /// <summary>Requests for <paramref name="duration"/>, each client one after the other.</summary>
    public static Task<LoadFigures> RunForAsync(string url, TimeSpan duration, int clients, Func<int, FormUrlEncodedContent> form) =>
        RunAsync([url], int.MaxValue, duration, clients, form);

    private static async Task<LoadFigures> RunAsync(IReadOnlyList<string> urls, int count, TimeSpan duration, int clients,
        Func<int, FormUrlEncodedContent> form)
    {
        var next = -1;
        var start = Stopwatch.GetTimestamp();
        var perClient = await Task.WhenAll(Enumerable.Range(0, clients).Select(async _ =>
        {
            var answers = new List<(int Index, string Body, HttpStatusCode Status, double Latency, double At)>();
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1 });
            int index;
            while (Stopwatch.GetElapsedTime(start) < duration && (index = Interlocked.Increment(ref next)) < count)
            {
                using var content = form(index);
                var sent = Stopwatch.GetTimestamp();
                using var response = await http.PostAsync(urls[index % urls.Count], content);
                var body = await response.Content.ReadAsStringAsync();
                answers.Add((index, body, response.StatusCode, Stopwatch.GetElapsedTime(sent).TotalMilliseconds, Stopwatch.GetElapsedTime(start).TotalSeconds));
            }
            return answers;
        }));
        var elapsed = Stopwatch.GetElapsedTime(start);
        var all = perClient.SelectMany(answers => answers).OrderBy(answer => answer.Index).ToArray();
        return new LoadFigures([.. all.Select(a => a.Body)], [.. all.Select(a => a.Status)], [.. all.Select(a => a.Latency)],
            [.. all.Select(a => a.At)], elapsed);
    }
}
