using System.Diagnostics;
using System.Text.Json;
using ConvoyRush.Engine.Hosting;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Desktop;
using ConvoyRush.Game;
using ConvoyRush.GmServer.Hosting;
using ConvoyRush.Studio.Analytics;
using ConvoyRush.Studio.Foundation;
using ConvoyRush.Studio.Gm;
using Microsoft.Data.Sqlite;

namespace ConvoyRush.Bench;

/// <summary>
/// A burst of 1,000 reports through the analytics controller with the desktop's sinks (the event file
/// and the design-event queue delivering to the reference GM server on loopback), timed on the main
/// thread, against a peer in the same run that appends each event to a file as it comes, the way a
/// plain program would. The file and the network work off the main thread, so a report costs the
/// main thread only the making of its event.
/// </summary>
internal static class AnalyticsBenchmark
{
    private const int Burst = 1_000;
    private const int Bursts = 20;
    private const int GameId = 1;
    private const string SecretKey = "bench-key";

    public static bool Run()
    {
        var folder = Directory.CreateTempSubdirectory("convoy-bench-analytics-").FullName;
        try
        {
            var (ours, bytes, delivered) = MeasureReports(folder);
            var peer = MeasurePeer(Path.Combine(folder, "peer.jsonl"));
            Console.WriteLine($"analytics: bursts of {Burst} reports (2 parameters each) to the event file and the design-event queue, main thread");
            Console.WriteLine($"  peer, append per event  {peer,8:F3} us/report");
            Console.WriteLine($"  Report                  {ours,8:F3} us/report, {bytes,6:F1} B/report");
            Console.WriteLine($"  ratio Report/peer       {ours / peer,8:F3}x");
            Console.WriteLine($"  design events delivered to the server: {delivered}");
            // What a report here must allocate: its line for the file (100 bytes: 128 B) and its design-event id (24 characters: 72 B).
            var pass = bytes <= 200;
            Console.WriteLine($"  target: the event's own line and id only (200 B/report): {(pass ? "met" : "NOT met")}");
            return pass;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static (double MicrosecondsPerReport, double BytesPerReport, long Delivered) MeasureReports(string folder)
    {
        ZolRuntime.Reset();
        var server = GmServerHost.StartAsync(new GmServerOptions
        {
            DataDirectory = folder,
            Games = [new GmGameOptions { GameId = GameId, SecretKey = SecretKey }],
        }, CancellationToken.None).GetAwaiter().GetResult();
        var services = PlatformServices.Desktop(Path.Combine(folder, "data"), echoLogToConsole: false, designEventCollector: new GmDesignEventCollector());
        try
        {
            using var host = new HeadlessHost(services, frameDelta: 1f / 60f);
            GameBoot.Start(host.World, firstScene: null, new GmConnection { TrackerUrl = server.BaseUrl, GameId = GameId, SecretKey = SecretKey });
            var queue = (DesignEventQueue)services.OutsideAnalytics;
            StepUntil(host, () => ZolGm.IsInitialized && queue.PendingCount == 0);

            var parameters = new Dictionary<string, object?>[Burst];
            for (var i = 0; i < Burst; i++)
                parameters[i] = new() { ["stage"] = i % 30, ["mode"] = (i & 1) == 0 ? "hard" : "easy" };
            var elapsed = TimeSpan.Zero;
            long bytes = 0;
            for (var burst = -1; burst < Bursts; burst++)
            {
                GC.Collect();
                var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                for (var i = 0; i < Burst; i++)
                    ZolAnalyticsController.Report("Level", null, parameters[i]);
                // The first burst warms the code and the queues up; it is not counted.
                if (burst >= 0)
                {
                    elapsed += Stopwatch.GetElapsedTime(start);
                    bytes += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
                }
                StepUntil(host, () => queue.PendingCount == 0);
            }
            var delivered = StoredDesignEvents(Path.Combine(folder, "gmserver.db"));
            return (elapsed.TotalMicroseconds / (Bursts * Burst), (double)bytes / (Bursts * Burst), delivered);
        }
        finally
        {
            (services.EngineAnalytics as IDisposable)?.Dispose();
            (services.OutsideAnalytics as IDisposable)?.Dispose();
            (services.Log as IDisposable)?.Dispose();
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            ZolRuntime.Reset();
        }
    }

    /// <summary>The same events, each serialized and appended to its file with a flush on the calling thread.</summary>
    private static double MeasurePeer(string path)
    {
        using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 1);
        var elapsed = TimeSpan.Zero;
        for (var burst = -1; burst < Bursts; burst++)
        {
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < Burst; i++)
            {
                var line = JsonSerializer.SerializeToUtf8Bytes(new PeerEvent(DateTimeOffset.UtcNow, "Level", i % 30, (i & 1) == 0 ? "hard" : "easy"), PeerJson.Default.PeerEvent);
                file.Write(line);
                file.WriteByte((byte)'\n');
                file.Flush();
            }
            if (burst >= 0)
                elapsed += Stopwatch.GetElapsedTime(start);
        }
        return elapsed.TotalMicroseconds / (Bursts * Burst);
    }

    private static long StoredDesignEvents(string database)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM design_events";
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    private static void StepUntil(HeadlessHost host, Func<bool> condition)
    {
        if (!SpinWait.SpinUntil(() => { host.Step(); return condition(); }, TimeSpan.FromSeconds(60)))
            throw new InvalidOperationException("The backend did not answer within a minute.");
    }
}

internal sealed record PeerEvent(DateTimeOffset Time, string Event, int Stage, string Mode);

[System.Text.Json.Serialization.JsonSerializable(typeof(PeerEvent))]
internal sealed partial class PeerJson : System.Text.Json.Serialization.JsonSerializerContext;
