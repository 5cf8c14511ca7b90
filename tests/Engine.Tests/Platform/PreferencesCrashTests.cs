using System.Diagnostics;
using System.Globalization;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Desktop;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.PrefsWriter;

namespace ConvoyRush.Engine.Tests.Services;

public class PreferencesCrashTests
{
    [Fact]
    public void Killing_a_writer_in_the_middle_of_saves_always_leaves_one_whole_generation()
    {
        using var folder = new TempFolder();
        // The fixed seed repeats the same save counts and spins in every run; the exact moment of
        // the kill still depends on scheduling.
        var random = new Random(11);
        var lastAcknowledged = 0;
        var seen = new HashSet<int>();
        for (var round = 0; round < 25; round++)
        {
            var acknowledged = RunWriterAndKill(folder.Path, savesBeforeKill: random.Next(1, 40), spin: random.Next(0, 200_000));
            Assert.True(acknowledged >= lastAcknowledged, $"round {round}: the writer started from {acknowledged}, before {lastAcknowledged}");

            var log = new MemoryLogSink();
            var store = new FilePreferences(folder.Path, log);
            // This may be higher than the acknowledged number, because the writer can finish
            // another save before the kill lands.
            var generation = store.GetInt(PrefsWriterKeys.Generation);
            Assert.False(log.Contains("CORRUPT"), $"round {round}: {string.Join(" | ", log.Lines)}");
            // Whatever was acknowledged as saved is on disk: the old content or a newer whole one.
            Assert.True(generation >= acknowledged, $"round {round}: read generation {generation} after {acknowledged} was saved");
            for (var i = 0; i < PrefsWriterKeys.Entries; i++)
            {
                Assert.Equal(PrefsWriterKeys.ExpectedString(generation, i), store.GetString(PrefsWriterKeys.StringKey(i)));
                Assert.Equal(PrefsWriterKeys.ExpectedFloat(generation, i), store.GetFloat(PrefsWriterKeys.FloatKey(i)));
            }
            // Each entry has a string and a float, and the generation itself adds one more key.
            Assert.Equal(PrefsWriterKeys.Entries * 2 + 1, store.Snapshot().Count);
            // Takes the generation read from disk, not the acknowledged one, so the next writer
            // may not fall behind what this round found.
            lastAcknowledged = generation;
            seen.Add(generation);
        }
        Assert.True(seen.Count > 20, "the kills should land on many different generations");
    }

    /// <summary>Runs the writer until it has acknowledged some saves, kills it, and answers the last acknowledged generation.</summary>
    private static int RunWriterAndKill(string folder, int savesBeforeKill, int spin)
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "ConvoyRush.PrefsWriter.dll");
        var start = new ProcessStartInfo(TestProcesses.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(folder);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var acknowledged = -1;
        var saves = 0;
        try
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                var parts = line.Split(' ');
                acknowledged = int.Parse(parts[1], CultureInfo.InvariantCulture);
                if (parts[0] == "saved" && ++saves >= savesBeforeKill)
                    break;
            }
            Thread.SpinWait(spin);
        }
        finally
        {
            process.Kill();
            process.WaitForExit();
        }
        Assert.True(saves >= savesBeforeKill, "the writer stopped early: " + errors.GetAwaiter().GetResult());
        Assert.DoesNotContain("CORRUPT", errors.GetAwaiter().GetResult(), StringComparison.Ordinal);
        return acknowledged;
    }

}
