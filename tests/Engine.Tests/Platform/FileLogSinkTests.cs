using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Desktop;
using Microsoft.Extensions.Time.Testing;

namespace ConvoyRush.Engine.Tests.Services;

[Collection(ProcessStateCollection.Name)]
public class FileLogSinkTests
{
    [Fact]
    public void Each_entry_is_one_line_with_time_and_channel_and_a_reopened_log_appends()
    {
        using var folder = new TempFolder();
        using (var log = new FileLogSink(folder.Path, FixedDates(), echoToConsole: false))
        {
            log.Info("started");
            log.Warning("two\nlines\n");
            log.Error("bad");
            log.Exception(new InvalidOperationException("boom"));
        }
        using (var log = new FileLogSink(folder.Path, FixedDates(), echoToConsole: false))
            log.Info("again");

        var lines = File.ReadAllLines(folder.File(FileLogSink.FileName));
        Assert.Equal("2026-12-23 03:15:00.250Z [Info] started", lines[0]);
        Assert.Equal("2026-12-23 03:15:00.250Z [Warning] two", lines[1]);
        Assert.Equal("    lines", lines[2]);
        Assert.Equal("2026-12-23 03:15:00.250Z [Error] bad", lines[3]);
        Assert.StartsWith("2026-12-23 03:15:00.250Z [Exception] System.InvalidOperationException: boom", lines[4], StringComparison.Ordinal);
        Assert.Equal("2026-12-23 03:15:00.250Z [Info] again", lines[^1]);
    }

    [Fact]
    public void The_log_is_rotated_by_size_and_keeps_only_the_newest_files()
    {
        using var folder = new TempFolder();
        using var log = new FileLogSink(folder.Path, FixedDates(), echoToConsole: false, maxFileBytes: 1024, keptFiles: 2);
        for (var i = 0; i < 200; i++)
            log.Info($"entry {i:D3} " + new string('x', 60));

        var files = new[] { log.RotatedPath(2), log.RotatedPath(1), log.FilePath };
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, 1024));
        Assert.False(File.Exists(log.RotatedPath(3)));
        // The kept lines are the newest ones, oldest file first, with none missing in between.
        var numbers = files.SelectMany(File.ReadAllLines).Select(l => int.Parse(l.Split(' ')[4], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(199, numbers[^1]);
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Count), numbers);
    }

    [Fact]
    public void A_log_that_cannot_be_written_never_throws()
    {
        using var folder = new TempFolder();
        var notAFolder = folder.File("file");
        File.WriteAllText(notAFolder, "");
        var stderr = Console.Error;
        try
        {
            var captured = new StringWriter();
            Console.SetError(captured);
            using var log = new FileLogSink(notAFolder, FixedDates(), echoToConsole: false);
            log.Error("first");
            log.Error("second");
            Assert.Single(captured.ToString().Split('\n'), l => l.Contains("could NOT be written", StringComparison.Ordinal));
        }
        finally
        {
            Console.SetError(stderr);
        }
    }

    private static FakeTimeProvider FixedDates() => new(new DateTimeOffset(2026, 12, 23, 3, 15, 0, 250, TimeSpan.Zero));
}
