using System.Diagnostics;
using System.Net;

namespace ConvoyRush.Bench.GmLoad;

/// <summary>The figures of one run: every answer's body by request number, and the latencies.</summary>
internal sealed record LoadFigures(string[] Bodies, HttpStatusCode[] Statuses, double[] LatencyMilliseconds, TimeSpan Elapsed)
{
    public double RequestsPerSecond => Bodies.Length / Elapsed.TotalSeconds;

    public double Percentile(double fraction)
    {
        var sorted = LatencyMilliseconds.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(fraction * sorted.Length) - 1)];
    }

    public int Failures => Statuses.Count(status => status != HttpStatusCode.OK);
}

/// <summary>
/// Posts <c>count</c> forms to one URL from <c>clients</c> concurrent clients, each on a connection
/// of its own, as fast as the answers come back.
/// </summary>
internal static class LoadRun
{
    public static Task<LoadFigures> RunAsync(string url, int count, int clients, Func<int, FormUrlEncodedContent> form) =>
        RunAsync([url], count, clients, form);

    /// <summary>As above, request number i going to <c>urls[i % urls.Count]</c>: round-robin over several instances.</summary>
    public static async Task<LoadFigures> RunAsync(IReadOnlyList<string> urls, int count, int clients, Func<int, FormUrlEncodedContent> form)
    {
        var bodies = new string[count];
        var statuses = new HttpStatusCode[count];
        var latencies = new double[count];
        var next = -1;
        var start = Stopwatch.GetTimestamp();
        await Task.WhenAll(Enumerable.Range(0, clients).Select(async _ =>
        {
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1 });
            int index;
            while ((index = Interlocked.Increment(ref next)) < count)
            {
                using var content = form(index);
                var sent = Stopwatch.GetTimestamp();
                using var response = await http.PostAsync(urls[index % urls.Count], content);
                bodies[index] = await response.Content.ReadAsStringAsync();
                latencies[index] = Stopwatch.GetElapsedTime(sent).TotalMilliseconds;
                statuses[index] = response.StatusCode;
            }
        }));
        return new LoadFigures(bodies, statuses, latencies, Stopwatch.GetElapsedTime(start));
    }
}
