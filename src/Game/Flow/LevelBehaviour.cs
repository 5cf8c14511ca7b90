using ConvoyRush.Engine.Rendering;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Game.Gameplay.Finish;
using ConvoyRush.Game.Gameplay.Formation;
using ConvoyRush.Game.Screens.Tutorials;
using ConvoyRush.Studio.Foundation.Coroutines;
using ConvoyRush.Studio.Foundation;

namespace ConvoyRush.Game.Flow;

/// <summary>
/// On the root object of every level: announces that the level started, sets its sky, plays the
/// swipe-to-start hint, listens for the finish and announces the level's completion.
/// </summary>
internal sealed class LevelBehaviour : Component
{
    public const string StartHintText = "Swipe To Start";

    private Action? _levelComplete;
    private bool _listeningForFinish;

    /// <summary>The level has begun initialising.</summary>
    public static event Action? Started
    {
        add => S.Started.Add(value);
        remove => S.Started.Remove(value);
    }

    /// <summary>The swipe-to-start hint has been completed.</summary>
    public static event Action? TutorialCompleted
    {
        add => S.TutorialCompleted.Add(value);
        remove => S.TutorialCompleted.Remove(value);
    }

    /// <summary>The level is over, won or lost.</summary>
    public static event Action<bool>? Completed
    {
        add => S.Completed.Add(value);
        remove => S.Completed.Remove(value);
    }

    /// <summary>The level object is being switched off; every vehicle part destroys itself on it.</summary>
    public static event Action? LevelDisabled
    {
        add => S.LevelDisabled.Add(value);
        remove => S.LevelDisabled.Remove(value);
    }

    /// <summary>The formation of the level created last.</summary>
    public static PlayerFormationController? Player
    {
        get => S.Player;
        private set => S.Player = value;
    }

    /// <summary>The sky used while this level is loaded.</summary>
    public Material? Skybox { get; set; }

    protected override void Awake()
    {
        // Children first: while an old level is still being torn down, the scene may hold two formations.
        Player = SceneObject.GetComponentInChildren<PlayerFormationController>(includeInactive: true)
            ?? World.FindObjectOfType<PlayerFormationController>();
        _levelComplete = LevelComplete;
    }

    public void Initialize(Action? onInitialized)
    {
        S.Started.Handlers?.Invoke();
        if (Skybox is not null)
            World.Render.SkyMaterial = Skybox;
        TutorialController.Instance?.Play(TutorialType.Swipe, RaiseTutorialCompleted, StartHintText, 1.0f);
        onInitialized?.Invoke();
        if (!_listeningForFinish)
        {
            FinishController.LevelFinishReached += _levelComplete;
            _listeningForFinish = true;
        }
    }

    public void Dispose()
    {
        if (!_listeningForFinish)
            return;
        FinishController.LevelFinishReached -= _levelComplete;
        _listeningForFinish = false;
    }

    private static readonly Action RaiseWon = () => S.Completed.Handlers?.Invoke(true);
    private static readonly Action RaiseLost = () => S.Completed.Handlers?.Invoke(false);

    private static void RaiseTutorialCompleted() => S.TutorialCompleted.Handlers?.Invoke();

    private void LevelComplete() => Complete(true, 0f);

    /// <summary>Ends the level: confetti on a win, then <see cref="Completed"/> after <paramref name="delayTime"/> real seconds.</summary>
    public void Complete(bool isSuccess, float delayTime)
    {
        if (isSuccess)
            ConfettiBehaviour.Launch();
        CoroutineController.DoAfterGivenTime(delayTime, isSuccess ? RaiseWon : RaiseLost, null, false, true);
    }

    protected override void OnDisable() => S.LevelDisabled.Handlers?.Invoke();

    protected override void OnDestroy()
    {
        Dispose();
        if (Player is { } player && (player.IsDestroyed || player.SceneObject.Transform.IsChildOf(Transform)))
            Player = null;
    }

    private static State S => ZolRuntime.State<State>();

    private sealed class State
    {
        public readonly RuntimeEvent<Action> Started = new();
        public readonly RuntimeEvent<Action> TutorialCompleted = new();
        public readonly RuntimeEvent<Action<bool>> Completed = new();
        public readonly RuntimeEvent<Action> LevelDisabled = new();
        public PlayerFormationController? Player;
    }
}
