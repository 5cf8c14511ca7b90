/*
 * Ends levels by calling Complete directly and counts the analytics events that follow.
 * PlayOneLevel waits for a playable level, ends it, claims the panel and waits for the game to
 * report the end, so it can be called again for the next level.
 */
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Flow.Player;

namespace ConvoyRush.Game.Tests.Flow;

/// <summary>The first level end of an installation, won or lost, is reported once and never again, also after a restart.</summary>
[Collection(GameCollection.Name)]
public sealed class FirstLevelCompletedTests : GameTest
{
    private InGameController _game = null!;

    private RecordingEngineAnalytics Events => (RecordingEngineAnalytics)World.Services.EngineAnalytics;

    private void PlayOneLevel(bool win)
    {
        // Local to each call, so the end of an earlier level can't satisfy the wait of a later
        // one.
        var ended = false;
        InGameController.GameEnded += _ => ended = true;
        Assert.True(Host.StepUntil(() => _game.CurrentLevel is not null && CrossfadeBehaviour.Instance is { SceneObject.ActiveSelf: false }, 600));
        _game.CurrentLevel!.Complete(win, 0f);
        ClaimTheGameOverPanel();
        Assert.True(Host.StepUntil(() => ended, 60 * 6), "the game-over panel calls back");
    }

    [Fact]
    public void The_first_level_end_is_reported_once_per_installation()
    {
        _game = LevelScene.Build(World, new LevelSceneOptions(null));
        // Starts with a loss, which must already use up the one report; the win that follows adds
        // none.
        PlayOneLevel(win: false);
        Assert.Equal(1, Events.Count("FirstLevelCompleted"));
        Assert.True(PlayerData.Instance.FirstLevelCompleted);
        PlayOneLevel(win: true);
        Assert.Equal(1, Events.Count("FirstLevelCompleted"));
        // The stored mark is what has to outlast the restart. Its key differs from the one under
        // which the player data keeps its own flag.
        Assert.Equal(1, World.Preferences.GetInt("gmFirstLevelCompleted"));

        Restart();
        _game = LevelScene.Build(World, new LevelSceneOptions(null));
        PlayOneLevel(win: true);
        // The events are read from the restarted world, whose count starts at zero, so 0 means
        // that nothing was reported again.
        Assert.Equal(0, Events.Count("FirstLevelCompleted"));
    }
}
