/*
 * Plays level 1 through to level 2 in one world and checks that the second level starts in the
 * same state as the first. StartOf takes a snapshot of a level half a second after its start, and
 * the two snapshots are compared as records. In between, a scripted player holds the finger down
 * to the finish and the game-over panel is claimed. Afterwards the test looks for leftovers of the
 * first level: live tweens, running coroutines, and handlers that still answer static events.
 */
using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Flow.Player;
using ConvoyRush.Game.Gameplay.Collisions;
using ConvoyRush.Game.Gameplay.Deposits;
using ConvoyRush.Game.Gameplay.Finish;
using ConvoyRush.Game.Gameplay.Formation;
using ConvoyRush.Game.Gameplay.Movement;
using ConvoyRush.Game.Screens;
using ConvoyRush.Game.Screens.Hud;
using ConvoyRush.Game.Screens.Tutorials;
using ConvoyRush.Studio.Navigation;
using ConvoyRush.Game.Screens.Upgrades;
using ConvoyRush.Studio.Foundation.Coroutines;

namespace ConvoyRush.Game.Tests.EndToEnd;

[Collection(GameCollection.Name)]
public sealed class TwoLevelsInARowTests : GameTest
{
    /// <summary>What a level looks like half a second after it started, before the player touches it.</summary>
    private sealed record LevelStart(int Middles, int TotalCurrentPart, bool HintUp, bool UpgradesShown, bool Pressed, int HeldInDeposits, int HitEffectPools, string Coroutines);

    /// <summary>
    /// Set at the start of the test; it owns the current level, which changes from the first to the
    /// second while the director stays the same.
    /// </summary>
    private InGameController _director = null!;

    private static InGamePanel InGame => (InGamePanel)Nav.Panel.GetPanelView(GameContentTypes.InGamePanel)!;

    /// <summary>
    /// Checks first that the formation, the vehicle parts and the deposit controller hang under the
    /// given level, inactive parts included, so a part left from an earlier level fails here by
    /// name. Only then does it read the values to compare.
    /// </summary>
    private LevelStart StartOf(LevelBehaviour level)
    {
        var formation = LevelBehaviour.Player!;
        Assert.True(formation.Transform.IsChildOf(level.Transform), "the formation is the current level's");
        foreach (var part in World.FindObjectsOfType<VehiclePartBehaviour>(includeInactive: true))
            Assert.True(part.Transform.IsChildOf(level.Transform), $"{part.SceneObject.Name} belongs to the current level");
        Assert.True(DepositController.Instance!.Transform.IsChildOf(level.Transform));
        // Record equality compares member by member. The coroutine keys are therefore sorted and
        // joined into one string, which compares by content and does not depend on the order of
        // the keys.
        return new LevelStart(
            formation.MiddleCount,
            formation.TotalCurrentPart,
            TutorialController.Instance!.ActiveTutorial is not null,
            InGame.UpgradePanel!.ActiveSelf,
            InputController.IsPressed,
            DepositController.Instance.VehicleCount(),
            World.FindObjectsOfType<HitEffectPool>(includeInactive: true).Count,
            string.Join(",", CoroutineController.Coroutines.Keys.Order()));
    }

    [Fact]
    public void The_second_level_starts_as_the_first_did_and_nothing_of_the_first_carries_over()
    {
        _director = LevelScene.Build(World, new LevelSceneOptions(Level: 1));
        Assert.True(Host.StepUntil(() => _director.CurrentLevel is not null, 120));
        Host.StepSeconds(0.5);
        var first = _director.CurrentLevel!;
        var atFirst = StartOf(first);
        // The other values are pinned, but the coroutine names are taken from the snapshot itself,
        // since they only have to match those of the second level.
        Assert.Equal(new LevelStart(1, 1, true, true, false, 0, 1, atFirst.Coroutines), atFirst);
        // Gathered while the first level is still alive, because its components can't be collected
        // from it once it is destroyed. Transforms are added since a tween may be tied to either.
        var firstLevelObjects = first.SceneObject.GetComponentsInChildren<Engine.Scenes.Component>(includeInactive: true)
            .SelectMany(c => new object[] { c, c.Transform })
            .ToList();

        // Both counters listen to static events, so they go on counting across the level change
        // and would also catch a late report from the first level.
        var finished = 0;
        var completed = 0;
        FinishController.LevelFinishReached += () => finished++;
        LevelBehaviour.Completed += _ => completed++;
        var player = new ScriptedPlayer(Host);
        player.Press();
        Assert.True(Host.StepUntil(() => finished > 0, 60 * 60), "holding the finger down drives the column to the finish");
        player.Release();
        ClaimTheGameOverPanel();
        // The current level may be null during the change, so the wait needs a level that is
        // present and is not the first.
        Assert.True(Host.StepUntil(() => _director.CurrentLevel is { } next && next != first, 600));
        Host.StepSeconds(0.5);
        var second = _director.CurrentLevel!;

        Assert.Equal("Level_2", second.SceneObject.Name);
        Assert.True(first.SceneObject.IsDestroyed);
        Assert.Equal(atFirst, StartOf(second));
        Assert.DoesNotContain(firstLevelObjects, World.Tweens.IsTweening);
        Assert.False(Log.Contains("currently running"));

        // Only the new formation hears an upgrade, and only the new level reports its finish.
        PlayerData.Instance.CurrencyAmount = 1000;
        Host.Step();
        InGame.UpgradePanel!.GetComponentsInChildren<UpgradeButtonElement>()
            .Single(b => b.Type == UpgradeButtonElement.UpgradeTypes.Vehicle).OnButtonClick();
        // One middle at the start plus one bought makes two.
        Assert.Equal(2, LevelBehaviour.Player!.MiddleCount);
        // Calls the finish directly instead of driving there, then leaves time for the completion
        // to follow.
        World.FindObjectOfType<FinishController>()!.PlayerOnFinish(0f, () => { });
        Host.StepSeconds(2.5);
        // One report from each level gives two; a third would mean that the first level still
        // listens.
        Assert.Equal(2, finished);
        Assert.Equal(2, completed);
    }
}
