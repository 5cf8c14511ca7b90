/*
 * Runs the app twice on one data folder and checks that the first-open event is recorded once in
 * each place it goes. The first run creates the folder's event log, queue and server database; the
 * second run reuses them, so a repeated event or a second delivery would show up in the counts.
 * The checks read the files only after the app has exited.
 */
using Microsoft.Data.Sqlite;

namespace ConvoyRush.Desktop.Tests.Window;

/// <summary>The desktop's analytics sinks as the app composes them: the event file beside the log and the design events on the embedded server.</summary>
public sealed class AnalyticsWindowTests(DisplayFixture display) : IClassFixture<DisplayFixture>, IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("convoyrush-analytics-").FullName;

    private string Data => Path.Combine(_folder, "data");

    private List<string> EventNames() => File.ReadAllLines(Path.Combine(Data, "logs", "analytics-events.jsonl"))
        .Select(line => System.Text.Json.JsonDocument.Parse(line).RootElement.GetProperty("event").GetString()!).ToList();

    private long StoredDesignEvents(string id)
    {
        // Read-only mode makes a missing database fail here, where a default open would create an
        // empty one. Without pooling the file is released when the connection is disposed, so the
        // folder can be deleted afterwards.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(Data, "gmserver.db"), Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM design_events WHERE event_id = @id";
        command.Parameters.AddWithValue("@id", id);
        return (long)command.ExecuteScalar()!;
    }

    [WindowFact]
    public void The_first_run_writes_first_open_to_the_event_file_and_the_server_gets_it_once()
    {
        var first = AppProcess.Run(display.Display, ["--data-dir", Data, "--size", "540x960", "--frames", "240"]);
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}: {first.Error}");
        Assert.Equal(["FirstOpen"], EventNames());
        Assert.Contains("The social network's SDK has no desktop counterpart", File.ReadAllText(Path.Combine(Data, "logs", "convoyrush.log")), StringComparison.Ordinal);

        var second = AppProcess.Run(display.Display, ["--data-dir", Data, "--size", "540x960", "--frames", "240"]);
        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}: {second.Error}");
        // Delivered in the first run, or at the latest in the second one from the queue the first left: once either way.
        Assert.Equal(["FirstOpen"], EventNames());
        Assert.Equal(1, StoredDesignEvents("FirstOpen"));
        // An empty queue means nothing still waits to be sent; a missing file would throw and fail
        // the test too.
        Assert.Equal("", File.ReadAllText(Path.Combine(Data, "analytics-queue.jsonl")));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
