using ConvoyRush.Studio.Foundation.Utilities;

namespace ConvoyRush.Game.Screens.Tutorials;

/// <summary>Plays at most one hint at a time, from one authored view per <see cref="TutorialType"/>.</summary>
internal sealed class TutorialController : SingletonBehaviour<TutorialController>
{
    private readonly TutorialDictionary _tutorialDictionary = [];
    private TutorialBase? _activeTutorial;

    /// <summary>Which view plays which type.</summary>
    public TutorialDictionary Tutorials => _tutorialDictionary;

    /// <summary>The hint now playing, or null.</summary>
    public TutorialBase? ActiveTutorial => _activeTutorial;

    protected override void OnAwake()
    {
    }

    /// <summary>
    /// Shows the hint of <paramref name="type"/> with <paramref name="text"/> (an empty text keeps the
    /// view's previous one) and calls <paramref name="onComplete"/> once the player performs it or it is
    /// stopped. Refused, with an error and no callback, while another hint plays or when no view serves the type.
    /// </summary>
    public void Play(TutorialType type, Action? onComplete, string text, float speedMultiplier)
    {
        if (_activeTutorial is not null)
        {
            World.Log.Error("There is a tutorial which is currently running!");
            return;
        }
        if (!_tutorialDictionary.TryGetValue(type, out var view))
        {
            World.Log.Error("There is not a tutorial with type: " + type);
            return;
        }
        _activeTutorial = view;
        // Cleared before the caller hears of it, so the caller may start the next hint from its callback.
        view.Animate(() =>
        {
            _activeTutorial = null;
            onComplete?.Invoke();
        }, text, speedMultiplier);
    }

    /// <summary>Completes the playing hint as if its gesture had been performed (on the next frame check).</summary>
    public void StopActiveTutorial()
    {
        if (_activeTutorial is not null)
            _activeTutorial.OnFinish();
        else
            World.Log.Warning("There is not an active tutorial!");
    }

    /// <summary>The authored map from hint type to view.</summary>
    public sealed class TutorialDictionary : SerializableDictionary<TutorialType, TutorialBase>
    {
    }
}
