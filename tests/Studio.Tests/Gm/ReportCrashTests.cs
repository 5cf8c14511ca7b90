/*
 * Checks that progress and session reports survive a kill by running the ConvoyRush.ReportPlayer
 * program as a child process and comparing what it printed with the rows in the server's tables.
 * Run starts the player in the mode "play", "play-online" or "deliver", collects its output lines
 * and, unless it is to wait for the exit, kills it. The players of one test share _folder, so each
 * one finds what the killed ones left behind. A last "deliver" run ends by itself and has to print
 * exactly "start" and "delivered" before the tables are read.
 */
using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;

namespace ConvoyRush.Studio.Tests.Gm;

/// <summary>
/// The game killed (SIGKILL) at random moments while its reports wait for a server that is down:
/// once the server is up, every run that was stopped arrives, and no session record twice. Killed
/// just after the server has taken its runs, the game sends none of them again.
/// </summary>
[Collection(StudioCollection.Name)]
public sealed class ReportCrashTests(ITestOutputHelper output) : IDisposable
{
    private const int Kills = 30;

    private readonly string _folder = Directory.CreateTempSubdirectory("convoy-report-crash-").FullName;
    private readonly ReferenceServer _server = new();
    /// <summary>
    /// The error output of the latest Run, kept for the assertion messages.
    /// </summary>
    private string _lastErrors = "";

    [Fact]
    public void Every_run_stopped_before_a_kill_reaches_the_server_once_it_is_up()
    {
        // Started and stopped at once to learn an address at which nothing then answers. The later
        // Start has to listen at the same address, since the "deliver" run is still given this
        // url.
        _server.Start();
        var url = _server.BaseUrl;
        _server.Stop();
        // A fixed seed repeats the same line counts and waits on each test run; the exact moment
        // of a kill still varies with the processes.
        var random = new Random(15);
        var durable = new Dictionary<(string Step, string Status), int>();
        var storedSeconds = 0;
        for (var kill = 0; kill < Kills; kill++)
        {
            // The upper bounds are exclusive: 1 to 5 lines before the kill, then a wait of 0 to 29
            // milliseconds.
            foreach (var line in PlayAndKill(url, linesBeforeKill: random.Next(1, 6), waitMilliseconds: random.Next(0, 30)))
            {
                // Two kinds of line matter: "durable", followed by step and status, adds one run
                // to its pair, while "paused" carries seconds, of which the last value printed
                // replaces the earlier ones.
                var parts = line.Split(' ');
                if (parts[0] == "durable")
                    durable[(parts[1], parts[2])] = durable.GetValueOrDefault((parts[1], parts[2])) + 1;
                else if (parts[0] == "paused")
                    storedSeconds = int.Parse(parts[1], CultureInfo.InvariantCulture);
            }
        }

        _server.Start();
        var delivery = Run("deliver", url, untilExit: true);
        Assert.True(delivery.SequenceEqual(["start", "delivered"]), string.Join("\n", delivery.Concat([_lastErrors])));

        var received = _server.Rows("SELECT step_name, status, SUM(step_count) FROM progress_reports WHERE step_name <> 'GameStart' GROUP BY step_name, status")
            .ToDictionary(row => (row[0], row[1]), row => int.Parse(row[2], CultureInfo.InvariantCulture));
        var durableRuns = durable.Values.Sum();
        // Counts a pair only up to its durable number: 4 durable and 5 received give 4, while 4
        // and 3 give 3 and fail the comparison below. Surplus is allowed, since a kill can fall
        // between storing a run and printing its line.
        var receivedAtLeastOnce = durable.Sum(pair => Math.Min(pair.Value, received.GetValueOrDefault(pair.Key)));
        var sessionRecords = _server.Rows("SELECT record_key, duration, impression_data FROM session_records");
        // Rows that agree in all three columns count as one record sent twice: 10 rows with 9
        // distinct ones give 1.
        var duplicated = sessionRecords.Count - sessionRecords.Select(row => string.Join("|", row)).Distinct().Count();
        output.WriteLine($"{Kills} kills, {durableRuns} durable records, {receivedAtLeastOnce} received at least once, {duplicated} duplicated session records");

        // Guards the test itself: without at least one durable record per kill on average, the
        // equality below would prove little.
        Assert.True(durableRuns >= Kills, "the player stopped too few runs before its kills");
        Assert.Equal(durableRuns, receivedAtLeastOnce);
        Assert.Equal(0, duplicated);
        // At least, not exactly: the player may store more seconds after the last "paused" line
        // that was read.
        Assert.True(sessionRecords.Sum(row => int.Parse(row[1], CultureInfo.InvariantCulture)) >= storedSeconds,
            $"the session seconds stored before the last kill ({storedSeconds}) did not all arrive");
    }

    [Fact]
    public void A_run_the_server_has_taken_is_not_sent_again_after_a_kill()
    {
        _server.Start();
        var random = new Random(19);
        var played = new Dictionary<(string Step, string Status), int>();
        for (var kill = 0; kill < 8; kill++)
        {
            // The player prints "durable" then "taken" for each run: the kill comes after a "taken" line.
            var lines = Run("play-online", _server.BaseUrl, untilExit: false, linesBeforeKill: 2 * random.Next(1, 3), waitMilliseconds: random.Next(0, 30));
            Assert.DoesNotContain("NOT taken", lines);
            foreach (var parts in lines.Select(line => line.Split(' ')).Where(parts => parts[0] == "durable"))
                played[(parts[1], parts[2])] = played.GetValueOrDefault((parts[1], parts[2])) + 1;
        }
        var delivery = Run("deliver", _server.BaseUrl, untilExit: true);
        Assert.True(delivery.SequenceEqual(["start", "delivered"]), string.Join("\n", delivery.Concat([_lastErrors])));

        var received = _server.Rows("SELECT step_name, status, SUM(step_count) FROM progress_reports WHERE step_name <> 'GameStart' GROUP BY step_name, status")
            .ToDictionary(row => (row[0], row[1]), row => int.Parse(row[2], CultureInfo.InvariantCulture));
        // Stricter than the first test: the counts must match exactly, so a run sent again after a
        // kill fails here just as a lost one does.
        Assert.Equal(played.OrderBy(pair => pair.Key), received.OrderBy(pair => pair.Key));
    }

    /// <summary>Plays until the player has printed a few lines, kills it a moment later, and returns every line it printed.</summary>
    private List<string> PlayAndKill(string url, int linesBeforeKill, int waitMilliseconds) =>
        Run("play", url, untilExit: false, linesBeforeKill, waitMilliseconds);

    /// <summary>
    /// Returns all lines the player printed. With untilExit it reads to the end of the output;
    /// otherwise it reads the first line and linesBeforeKill more, waits waitMilliseconds and kills
    /// the process. A player that ends too soon fails the test with its error output in the
    /// message.
    /// </summary>
    private List<string> Run(string mode, string url, bool untilExit, int linesBeforeKill = 0, int waitMilliseconds = 0)
    {
        var start = new ProcessStartInfo(TestProcesses.DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "ConvoyRush.ReportPlayer.dll"));
        start.ArgumentList.Add(mode);
        start.ArgumentList.Add(_folder);
        start.ArgumentList.Add(url);
        start.Environment["REPORT_PLAYER_SECRET_KEY"] = GmTest.SecretKey;
        using var process = Process.Start(start)!;
        // Read in the background while the loop below reads the standard output; otherwise a
        // player that filled the error pipe would block, and the loop with it.
        var errors = process.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        try
        {
            // The extra line is the "start" that comes before the reports. ReadLine gives null
            // once the player closes its output, which also ends the loop.
            while ((untilExit || lines.Count < linesBeforeKill + 1) && process.StandardOutput.ReadLine() is { } line)
                lines.Add(line);
            if (!untilExit)
                Thread.Sleep(waitMilliseconds);
        }
        finally
        {
            // In the finally block, so that no player keeps running and writing to the shared
            // folder when reading throws.
            if (!untilExit)
                process.Kill();
            process.WaitForExit();
        }
        // The process has ended, so its error pipe is closed and this read can finish.
        _lastErrors = errors.GetAwaiter().GetResult();
        Assert.True(untilExit || lines.Count > linesBeforeKill, "the player stopped early: " + _lastErrors);
        // What it printed after the last line read and before the kill counts too.
        lines.AddRange(process.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        return lines;
    }

    public void Dispose()
    {
        _server.Dispose();
        try
        {
            // Failing to remove the temporary folder must not fail a test that has passed, hence
            // the ignored IOException.
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
