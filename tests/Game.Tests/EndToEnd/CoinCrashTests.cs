/*
 * Kills a separate player process at varied moments and checks that the stored coins are never a
 * partial sum. Each of the twelve rounds starts the process on the same preferences folder, reads
 * its "start" and "pending" lines, kills it, then opens the stored file and compares the balance
 * with the offers. The balance found in one round is the start value expected in the next, so the
 * rounds must run in order and share the folder.
 */
using System.Diagnostics;
using System.Globalization;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Desktop;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Flow.Player;

namespace ConvoyRush.Game.Tests.EndToEnd;

/// <summary>The game killed at any moment of its cycle keeps the coins it has paid, whole.</summary>
public sealed class CoinCrashTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("convoy-coins-").FullName;

    [Fact]
    public void A_kill_at_any_moment_leaves_the_old_balance_or_the_old_balance_plus_the_earned_coins()
    {
        // The fixed seed repeats the same offer counts, 1 to 5, and waits, 0 to 39 ms; where
        // exactly the kill lands still depends on the machine.
        var random = new Random(23);
        var stored = 0;
        for (var round = 0; round < 12; round++)
        {
            var (start, pending) = PlayAndKill(pendingBeforeKill: random.Next(1, 6), waitMilliseconds: random.Next(0, 40));
            Assert.Equal(stored, start);
            // Paid before the last offer, and possibly the last one too; nothing in between.
            var paidBeforeLast = start + pending.Take(pending.Count - 1).Sum();
            // With a start of 100 and offers of 120 and 150, the store may hold 220 or 370. Any
            // other amount means a lost or a half-written payment.
            var paidWithLast = paidBeforeLast + pending[^1];
            stored = StoredCoins();
            Assert.True(stored == paidBeforeLast || stored == paidWithLast,
                $"round {round}: stored {stored}, expected {paidBeforeLast} or {paidWithLast} (offers {string.Join(", ", pending)})");
        }
        Assert.True(stored > 0, "the cycle paid coins");
    }

    private int StoredCoins()
    {
        // Reading goes through the game's own store, whose log tells a damaged file from one that
        // simply holds no coins.
        var log = new MemoryLogSink();
        var preferences = new FilePreferences(_folder, log);
        Assert.False(log.Contains("CORRUPT"), string.Join(" | ", log.Lines));
        return preferences.GetInt(StatKeys.CurrencyAmount);
    }

    /// <summary>Runs the player until it has been offered coins a few times, then kills it a moment later.</summary>
    private (int Start, List<int> Pending) PlayAndKill(int pendingBeforeKill, int waitMilliseconds)
    {
        var start = new ProcessStartInfo(TestProcesses.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "ConvoyRush.CyclePlayer.dll"));
        start.ArgumentList.Add(_folder);
        using var process = Process.Start(start)!;
        // Errors are drained in the background, since a child blocked on a full error pipe would
        // stop printing offers.
        var errors = process.StandardError.ReadToEndAsync();
        // Without a "start" line this stays -1, which no stored balance matches, so the round
        // fails.
        var started = -1;
        var pending = new List<int>();
        try
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                var parts = line.Split(' ');
                var amount = int.Parse(parts[1], CultureInfo.InvariantCulture);
                if (parts[0] == "start")
                    started = amount;
                else if (parts[0] == "pending")
                    pending.Add(amount);
                if (pending.Count >= pendingBeforeKill)
                    break;
            }
            Thread.Sleep(waitMilliseconds);
        }
        finally
        {
            // Killing in the finally block also ends the child when a line can't be parsed.
            process.Kill();
            process.WaitForExit();
        }
        Assert.True(pending.Count >= pendingBeforeKill, "the player stopped early: " + errors.GetAwaiter().GetResult());
        // Offers printed after the last one read may have been paid before the kill.
        while (process.StandardOutput.ReadLine() is { } late)
        {
            var parts = late.Split(' ');
            if (parts[0] == "pending")
                pending.Add(int.Parse(parts[1], CultureInfo.InvariantCulture));
        }
        return (started, pending);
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
