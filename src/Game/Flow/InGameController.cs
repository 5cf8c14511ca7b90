using System.Collections;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Game.Flow.Levels;
using ConvoyRush.Game.Flow.Player;
using ConvoyRush.Game.Gameplay.Movement;
using ConvoyRush.Game.Screens;
using ConvoyRush.Game.Screens.GameOver;
using ConvoyRush.Game.Screens.Tutorials;
using ConvoyRush.Studio.Foundation;
using ConvoyRush.Studio.Foundation.Coroutines;
using ConvoyRush.Studio.Foundation.Utilities;
using ConvoyRush.Studio.Navigation;

namespace ConvoyRush.Game.Flow;

/// <summary>
/// Runs one level at a time: builds the level the stored player level points at, starts it, and
/// when it is over opens the game-over panel with the coins earned.
/// </summary>
internal sealed class InGameController : SingletonBehaviour<InGameController>
{
    /// <summary>Seconds between the level's end and the game-over panel.</summary>
    public const float GameOverDelay = 1f;

    private Action<bool>? _onLevelCompleted;

    /// <summary>A level has been created and started.</summary>
    public static event Action? GameStarted
    {
        add => S.GameStarted.Add(value);
        remove => S.GameStarted.Remove(value);
    }

    /// <summary>The player has left the game-over screen of a level; true when it was won.</summary>
    public static event Action<bool>? GameEnded
    {
        add => S.GameEnded.Add(value);
        remove => S.GameEnded.Remove(value);
    }

    /// <summary>The level names in play order, with their checked level files.</summary>
    public LevelList? LevelList { get; set; }

    public IReadOnlyList<string> Levels => LevelList?.Levels ?? [];

    /// <summary>The level now in the scene.</summary>
    public LevelBehaviour? CurrentLevel { get; private set; }

    protected override void OnAwake() => _onLevelCompleted = OnLevelCompleted;

    /// <summary>Builds and starts the level of the stored player level; <paramref name="callback"/> runs once it has started.</summary>
    public void Initialize(Action? callback)
    {
        // A press held through the level change must not drive the new level before its start hint is seen.
        InputController.Instance?.ReleaseHeldPress();
        var name = GetLevelToLoad(PlayerData.Instance.PlayerLevel);
        CurrentLevel = LevelBuilder.Build(World, name, LevelList![name]);
        CurrentLevel.Initialize(() =>
        {
            Nav.Panel.ChangePanel(GameContentTypes.InGamePanel);
            StartGame();
            callback?.Invoke();
        });
    }

    /// <summary>The name of the level a player at <paramref name="playerLevel"/> plays; the list repeats after its last level.</summary>
    public string GetLevelToLoad(int playerLevel)
    {
        var levels = LevelList ?? throw new InvalidOperationException("The InGameController has no level list.");
        return levels.GetLevelToLoad(Math.Max(1, playerLevel));
    }

    public void Dispose()
    {
        if (CurrentLevel is not { } level)
            return;
        level.Dispose();
        level.SceneObject.Destroy();
        CurrentLevel = null;
    }

    private void StartGame()
    {
        LevelBehaviour.Completed += _onLevelCompleted;
        S.GameStarted.Handlers?.Invoke();
    }

    private void OnLevelCompleted(bool isSuccess)
    {
        EndGame(isSuccess);
        TutorialController.Instance?.StopActiveTutorial();
    }

    private void EndGame(bool success)
    {
        LevelBehaviour.Completed -= _onLevelCompleted;
        CoroutineController.StartCoroutine(EndGameRoutine(success), false, null);
    }

    private IEnumerator EndGameRoutine(bool success)
    {
        yield return new Engine.Routines.WaitSeconds(GameOverDelay);
        World.Log.Info("GameoverPanel");
        var earnedCoin = World.Random.Range(100, 200);
        Nav.Panel.ChangePanel(new GameOverPanelParams(success, earnedCoin, () => S.GameEnded.Handlers?.Invoke(success)));
    }

    private static State S => ZolRuntime.State<State>();

    private sealed class State
    {
        public readonly RuntimeEvent<Action> GameStarted = new();
        public readonly RuntimeEvent<Action<bool>> GameEnded = new();
    }
}
