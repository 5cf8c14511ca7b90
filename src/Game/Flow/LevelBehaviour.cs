using ConvoyRush.Engine.Rendering;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Game.Gameplay.Finish;
using ConvoyRush.Game.Gameplay.Formation;
using ConvoyRush.Game.Screens.Tutorials;
using ConvoyRush.Studio.Foundation.Coroutines;

namespace ConvoyRush.Game.Flow;

/// <summary>
/// On the root object of every level: announces that the level started, sets its sky, plays the
/// swipe-to-start hint, listens for the finish and announces the level's completion.
/// </summary>
public sealed class LevelBehaviour : Component
{
    public const string StartHintText = "Swipe To Start";

    private Action? _levelComplete;
    private bool _listeningForFinish;

    /// <summary>The level has begun initialising.</summary>
    public static event Action? Started;

    /// <summary>The swipe-to-start hint has been completed.</summary>
    public static event Action? TutorialCompleted;

    /// <summary>The level is over, won or lost.</summary>
    public static event Action<bool>? Completed;

    /// <summary>The level object is being switched off; every vehicle part destroys itself on it.</summary>
    public static event Action? LevelDisabled;

    /// <summary>The formation of the level created last.</summary>
    public static PlayerFormationController? Player { get; private set; }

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
        Started?.Invoke();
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

    private static readonly Action RaiseWon = () => Completed?.Invoke(true);
    private static readonly Action RaiseLost = () => Completed?.Invoke(false);

    private static void RaiseTutorialCompleted() => TutorialCompleted?.Invoke();

    private void LevelComplete() => Complete(true, 0f);

    /// <summary>Ends the level: confetti on a win, then <see cref="Completed"/> after <paramref name="delayTime"/> real seconds.</summary>
    public void Complete(bool isSuccess, float delayTime)
    {
        if (isSuccess)
            ConfettiBehaviour.Launch();
        CoroutineController.DoAfterGivenTime(delayTime, isSuccess ? RaiseWon : RaiseLost, null, false, true);
    }

    protected override void OnDisable() => LevelDisabled?.Invoke();

    protected override void OnDestroy()
    {
        Dispose();
        if (Player is { } player && (player.IsDestroyed || player.SceneObject.Transform.IsChildOf(Transform)))
            Player = null;
    }

    internal static void ResetForTests()
    {
        Started = null;
        TutorialCompleted = null;
        Completed = null;
        LevelDisabled = null;
        Gameplay.Collisions.CollisionBehaviour.ResetForTests();
        Player = null;
    }
}
