using System.Globalization;
using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Screens.GameOver;
using ConvoyRush.Game.Tests.EndToEnd;
using ConvoyRush.Studio.Foundation.Coroutines;
using ConvoyRush.Studio.Gm;
using ConvoyRush.Studio.Gm.Progress;
using ConvoyRush.Studio.Navigation;

namespace ConvoyRush.Game.Tests.Backend;

/// <summary>The game cycle times each level and reports it: what is played is what the server stores.</summary>
[Collection(GameCollection.Name)]
public sealed class LevelProgressReportTests : GameTest
{
    private readonly LoopbackGm _gm;
    private readonly List<(bool Success, double Seconds)> _played = [];

    /// <summary>
    /// The server is created before the base constructor runs, because the base needs its
    /// connection; the private constructor then keeps it for queries and disposal.
    /// </summary>
    public LevelProgressReportTests() : this(new LoopbackGm())
    {
    }

    private LevelProgressReportTests(LoopbackGm gm) : base(gm.Connection) => _gm = gm;

    [Fact]
    public void Three_levels_played_through_the_cycle_are_stored_with_their_outcome_and_seconds()
    {
        var game = LevelScene.Build(World, new LevelSceneOptions());
        Assert.True(LoopbackGm.StepUntil(Host, () => ZolGm.IsInitialized), "the player registers with the loopback server");
        var progress = ZolGm.PlayerProgress!;
        // Each level's run is taken before the next level plays: the manual clock runs a level far
        // faster than real time, so a report still on its way would time out and go again.
        bool Delivered() => progress.FinalizedProgress.Count == 0 && !CoroutineController.IsCoroutineRunning(ZolGmPlayerProgress.SendCoroutineKey);
        var startedAt = 0.0;
        InGameController.GameStarted += () => startedAt = World.Time.UnscaledTime;
        InGameController.GameEnded += success => _played.Add((success, World.Time.UnscaledTime - startedAt));

        foreach (var win in new[] { true, false, true })
        {
            var before = _played.Count;
            Assert.True(Host.StepUntil(() => game.CurrentLevel is not null && CrossfadeBehaviour.Instance is { SceneObject.ActiveSelf: false }, 600));
            if (win)
            {
                var player = new ScriptedPlayer(Host);
                player.Press();
                Assert.True(Host.StepUntil(() => Nav.Panel.ActivePanelView is GameOverPanel, 60 * 90), "the level reaches its end");
                player.Release();
            }
            else
            {
                Host.StepSeconds(4);
                game.CurrentLevel!.Complete(false, 0f);
            }
            ClaimTheGameOverPanel();
            Assert.True(LoopbackGm.StepUntil(Host, () => _played.Count > before, 60 * 8));
            Assert.True(LoopbackGm.StepUntil(Host, Delivered), "the run is delivered");
        }

        var stored = _gm.Rows("SELECT step_name, status, step_count, step_duration FROM progress_reports WHERE step_name <> 'GameStart' ORDER BY step_name, status");
        Assert.Equal([["L001", "1", "1"], ["L002", "0", "1"], ["L002", "1", "1"]], stored.Select(row => row[..3]).ToList());
        // Timing runs from the level's start to the end of its game-over screen.
        var seconds = new[] { _played[0].Seconds, _played[1].Seconds, _played[2].Seconds };
        var storedSeconds = new[] { stored[0][3], stored[1][3], stored[2][3] }.Select(text => int.Parse(text, CultureInfo.InvariantCulture)).ToArray();
        for (var i = 0; i < 3; i++)
            Assert.InRange(storedSeconds[i], seconds[i] - 1, seconds[i] + 1);
    }

    public override void Dispose()
    {
        // The game goes down first, while the server it reports to is still running.
        base.Dispose();
        _gm.Dispose();
    }
}
