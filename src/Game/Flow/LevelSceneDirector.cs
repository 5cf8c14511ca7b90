using System.Collections;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Game.Flow.Levels;
using ConvoyRush.Game.Screens;
using ConvoyRush.Studio.Foundation.Coroutines;
using ConvoyRush.Studio.Stats;

namespace ConvoyRush.Game.Flow;

/// <summary>
/// Plays the levels of the list one after another: curtain in, build the level, start it, curtain
/// out; when the level reports completion, one second later the next level of the list follows.
/// Until the game's own flow runs the cycle, it also writes the changed player values on pause and quit.
/// </summary>
public sealed class LevelSceneDirector : Component, IApplicationListener
{
    public const float NextLevelDelay = 1f;

    private Action<bool>? _onCompleted;
    private int _index;

    public LevelList? Levels { get; set; }
    public GameHud? Hud { get; set; }

    /// <summary>Position in the list of the level played now, from 0.</summary>
    public int LevelIndex
    {
        get => _index;
        set => _index = value;
    }

    /// <summary>The level in the scene, once built.</summary>
    public LevelBehaviour? CurrentLevel { get; private set; }

    /// <summary>Levels completed since the scene started.</summary>
    public int CompletedLevels { get; private set; }

    protected override void Awake() => _onCompleted = OnLevelCompleted;

    protected override void Start() => StartRoutine(LoadLevel());

    protected override void OnEnable() => LevelBehaviour.Completed += _onCompleted;

    protected override void OnDisable() => LevelBehaviour.Completed -= _onCompleted;

    private void OnLevelCompleted(bool isSuccess)
    {
        CompletedLevels++;
        TutorialStop();
        CoroutineController.DoAfterGivenTime(NextLevelDelay, () =>
        {
            if (IsDestroyed)
                return;
            if (isSuccess)
                _index++;
            StartRoutine(LoadLevel());
        }, null, false, false);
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

    private static void TutorialStop() => Screens.Tutorials.TutorialController.Instance?.StopActiveTutorial();

    private IEnumerator LoadLevel()
    {
        var levels = Levels ?? throw new InvalidOperationException("The level scene has no level list.");
        var curtain = CrossfadeBehaviour.Instance;
        if (curtain is not null)
        {
            var opaque = false;
            curtain.BeginTransition(() => opaque = true);
            while (!opaque)
                yield return null;
        }
        if (CurrentLevel is { } old)
        {
            old.Dispose();
            old.SceneObject.Destroy();
            CurrentLevel = null;
            // The old level is gone at the end of this frame; the next one is built after that.
            yield return null;
        }
        var name = levels.GetLevelToLoad(_index + 1);
        if (Hud is not null)
            Hud.LevelNumber = _index + 1;
        World.Build($"the level '{name}'", () =>
        {
            CurrentLevel = LevelBuilder.Build(World, name, levels[name]);
            CurrentLevel.Initialize(null);
        });
        curtain?.EndTransition(null);
    }
}
