/*
 * Plays level 1 from a fresh runtime with scripted pointer input, turning each frame's visible
 * state into a line of text, and compares the lines of whole runs. Play builds the host, feeds the
 * input and calls State after each step; the test runs it twice with one seed and once with
 * another. Equal seeds must give equal lines on each frame, while the other seed must change the
 * leaderboard rows that Leaderboard cuts out. Because the game keeps static state, Play resets the
 * runtime before it builds a host, and Dispose resets it after the test.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using ConvoyRush.Engine.Hosting;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Engine.Resources;
using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Flow.Player;
using ConvoyRush.Game.Leaderboard;
using ConvoyRush.Game.Screens.GameOver;
using ConvoyRush.Studio.Foundation;
using ConvoyRush.Studio.Navigation;
using ConvoyRush.Studio.Stats;

namespace ConvoyRush.Game.Tests.EndToEnd;

/// <summary>The world's one seeded random source makes a scripted run repeat exactly.</summary>
[Collection(GameCollection.Name)]
public sealed class SeededRunTests : IDisposable
{
    /// <summary>
    /// 2880 frames, long enough for the column to finish the level and for the claimed coins and
    /// the new player level to show in the last line.
    /// </summary>
    private const int Frames = 60 * 48;

    /// <summary>Level 1 played by the same input on every run, through the game-over panel's claim; one line of state per frame.</summary>
    private static List<string> Play(int seed)
    {
        // Clears the static state of an earlier run first; otherwise the second run would start
        // from the coins and level the first one left, and the lines would differ for a reason
        // other than the seed.
        ZolRuntime.Reset();
        var resources = new FileResourceStore(Path.Combine(AppContext.BaseDirectory, "assets"), new MemoryLogSink());
        using var host = new HeadlessHost(PlatformServices.Headless(seed, resources));
        GameBoot.Start(host.World, firstScene: null);
        PlayerStats.Initialize(PlayerData.Stats);
        LevelScene.Build(host.World, new LevelSceneOptions(Level: 1));
        var input = host.World.Input;
        var finger = new Vector2(540f, 700f);
        var claimed = false;
        var states = new List<string>(Frames);
        for (var frame = 1; frame <= Frames; frame++)
        {
            // The finger goes down once and stays down, which keeps the column driving until the
            // claim below lifts it.
            if (frame == 90)
                input.QueuePointerDown(finger);
            // Steer right, then back left past the middle.
            if (frame is > 90 and <= 110 or > 900 and <= 940)
            {
                // Frames 91 to 110 add 20 × 6 = 120 pixels, taking X from 540 to 660; frames 901
                // to 940 take off 40 × 6 = 240, ending at 420, as far left of the start as it was
                // right.
                finger.X += frame <= 110 ? 6f : -6f;
                input.QueuePointerMove(finger);
            }
            // The pattern fails while another panel, or none, is active, so the tap waits for a
            // claim button that exists and accepts input. The flag keeps it to one tap.
            if (!claimed && (Nav.Panel.ActivePanelView as GameOverPanel)?.UiGroupWithNoAd?.ClaimButton is { } claim && claim.IsInteractable())
            {
                // The driving finger is lifted before the tap, so the press on the button is a new
                // one and not part of the old hold.
                input.QueuePointerUp(finger);
                var centre = claim.RectTransform.ScreenRect.Center;
                input.QueuePointerDown(centre);
                input.QueuePointerUp(centre);
                claimed = true;
            }
            host.Step();
            states.Add(State(host.World));
        }
        // Without this a run that stalled early could still repeat exactly and pass the
        // comparison.
        Assert.True(claimed, "the run reaches the game-over panel and claims");
        return states;
    }

    /// <summary>
    /// Floats are written with the round-trip format and the invariant culture, so the smallest
    /// drift in position shows and the machine's language does not. The column is left out while
    /// there is no player formation.
    /// </summary>
    private static string State(Engine.World world)
    {
        var state = new StringBuilder();
        if (LevelBehaviour.Player is { } column)
        {
            var position = column.Transform.Position;
            state.Append(CultureInfo.InvariantCulture, $"column {position.X:R} {position.Z:R} {column.MiddleCount} ");
        }
        var player = PlayerData.Instance;
        state.Append(CultureInfo.InvariantCulture, $"coins {player.CurrencyAmount} level {player.PlayerLevel} rank {player.LeaderboardPosition}");
        foreach (var row in world.FindObjectsOfType<LeaderboardCompetitorElement>())
            state.Append(CultureInfo.InvariantCulture, $" | {row.PlayerNameText?.Content} {row.Position}");
        return state.ToString();
    }

    /// <summary>The rows of the game-over leaderboard as last shown.</summary>
    private static string Leaderboard(List<string> states)
    {
        // The rows vanish when the panel closes, so the search goes backwards to the last line
        // that still has one.
        var shown = states.FindLast(state => state.Contains('|', StringComparison.Ordinal));
        Assert.NotNull(shown);
        // Cutting at the first bar drops the column, coins and rank, so that only names and row
        // positions decide whether two leaderboards differ.
        return shown[shown.IndexOf('|', StringComparison.Ordinal)..];
    }

    [Fact]
    public void The_same_seed_and_input_give_the_same_state_every_frame_and_another_seed_another_leaderboard()
    {
        var first = Play(seed: 42);
        var second = Play(seed: 42);
        // Comparing line by line names the first frame that drifts; the list counts from 0 and the
        // frames from 1.
        for (var frame = 0; frame < Frames; frame++)
            Assert.True(first[frame] == second[frame], $"frame {frame + 1} differs:\n{first[frame]}\n{second[frame]}");
        // Some frame must show no coins and the last must show some, which proves the claim paid
        // out during the run.
        Assert.Contains(first, state => state.Contains("coins 0 ", StringComparison.Ordinal));
        Assert.DoesNotContain("coins 0 ", first[^1], StringComparison.Ordinal);
        Assert.Contains("level 2", first[^1], StringComparison.Ordinal);

        var other = Play(seed: 43);
        Assert.NotEqual(Leaderboard(first), Leaderboard(other));
    }

    public void Dispose() => ZolRuntime.Reset();
}
