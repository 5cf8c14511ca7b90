using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Game.Flow.Player;
using ConvoyRush.Game.Screens;
using ConvoyRush.Studio.Analytics;
using ConvoyRush.Studio.Foundation;
using ConvoyRush.Studio.Foundation.Utilities;
using ConvoyRush.Studio.Gm;
using ConvoyRush.Studio.Navigation;
using ConvoyRush.Studio.Stats;

namespace ConvoyRush.Game.Flow;

/// <summary>
/// The game for the whole run: loads the player's values, shows the loading panel, waits until the
/// backend is ready, then plays the levels for ever: curtain in, level, curtain out, play, game-over
/// screen, next level.
/// </summary>
internal sealed class GameController : SingletonBehaviour<GameController>, IApplicationListener
{
    private Action? _onGameStarted;
    private Action<bool>? _onGameEnded;

    /// <summary>Raised when <see cref="IsInitialized"/> changes, with the new value.</summary>
    public static event Action<bool>? Initialized
    {
        add => S.Initialized.Add(value);
        remove => S.Initialized.Remove(value);
    }

    /// <summary>Raised by <see cref="InsufficientFunds"/>; the coin bar shakes.</summary>
    public static event Action? InsufficientFundOccured
    {
        add => S.InsufficientFundOccured.Add(value);
        remove => S.InsufficientFundOccured.Remove(value);
    }

    /// <summary>False until the backend is ready.</summary>
    public bool IsInitialized
    {
        get => S.IsInitialized;
        private set
        {
            var state = S;
            if (state.IsInitialized == value)
                return;
            state.IsInitialized = value;
            state.Initialized.Handlers?.Invoke(value);
        }
    }

    /// <summary>Runs <paramref name="action"/> at once when the game is initialised, else once when it becomes so.</summary>
    public static void DoAfterInitialized(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (S.IsInitialized)
        {
            action();
            return;
        }
        Action<bool>? once = null;
        once = value =>
        {
            if (!value)
                return;
            Initialized -= once;
            action();
        };
        Initialized += once;
    }

    public static void InsufficientFunds() => S.InsufficientFundOccured.Handlers?.Invoke();

    protected override void OnAwake()
    {
        _onGameStarted = OnGameStarted;
        _onGameEnded = OnGameEnded;
        if (!PlayerStats.IsInitialized)
            PlayerStats.Initialize(PlayerData.Stats);
        PlayerData.Instance.ClampStoredValues(World.Log);
        World.Input.MultiTouchEnabled = false;
        Nav.Panel.Open(GameContentTypes.LoadingPanel);
        // The start waits for the backend controller when the game started with one (see GameBoot);
        // without one the game is ready at once.
        if (World.FindObjectOfType<ZolGmControllerBase>() is not null)
            ZolGmControllerBase.DoAfterInitialized(InitializeGame);
        else
            InitializeGame();
    }

    public void OnApplicationPause(bool paused)
    {
        if (paused && PlayerStats.IsInitialized)
            PlayerStats.SaveDirtyStats();
    }

    public void OnApplicationQuit()
    {
        if (PlayerStats.IsInitialized)
            PlayerStats.SaveDirtyStats();
    }

    private void InitializeGame()
    {
        IsInitialized = true;
        LoadMiniGame();
    }

    private void LoadMiniGame()
    {
        var curtain = CrossfadeBehaviour.Instance ?? throw new InvalidOperationException("The game needs its curtain.");
        var levels = InGameController.Instance ?? throw new InvalidOperationException("The game needs an InGameController.");
        curtain.BeginTransition(() => levels.Initialize(() => curtain.EndTransition(null)));
        InGameController.GameStarted += _onGameStarted;
        InGameController.GameEnded += _onGameEnded;
    }

    private void OnGameStarted()
    {
        InGameController.GameStarted -= _onGameStarted;
        ZolGm.PlayerProgress?.StartProgress();
    }

    private void OnGameEnded(bool success)
    {
        InGameController.GameEnded -= _onGameEnded;
        var player = PlayerData.Instance;
        if (!player.FirstLevelCompleted)
        {
            ZolAnalyticsController.ReportFirstLevelCompleted();
            player.FirstLevelCompleted = true;
        }
        ZolGm.PlayerProgress?.StopProgress(success ? 1 : 0);
        if (success)
        {
            player.PlayerLevel = SaturatingMath.Add(player.PlayerLevel, 1);
            // Written at once like the coins, so a game closed on the next level's load keeps the advance.
            PlayerStats.SaveDirtyStats();
            World.Preferences.Save();
        }
        InGameController.Instance!.Dispose();
        Nav.Panel.Close();
        LoadMiniGame();
    }

    private static State S => ZolRuntime.State<State>();

    private sealed class State
    {
        public bool IsInitialized;
        public readonly RuntimeEvent<Action<bool>> Initialized = new();
        public readonly RuntimeEvent<Action> InsufficientFundOccured = new();
    }
}
