using ConvoyRush.Studio.Foundation.Utilities;

namespace ConvoyRush.Game.Screens.Tutorials;

/// <summary>Plays at most one hint at a time, from one view per <see cref="TutorialType"/>.</summary>
public sealed class TutorialController : SingletonBehaviour<TutorialController>
{
    private readonly TutorialDictionary _tutorialDictionary = [];
    private TutorialBase? _activeTutorial;

    /// <summary>Which view plays which type.</summary>
    public TutorialDictionary Tutorials => _tutorialDictionary;

    public TutorialBase? ActiveTutorial => _activeTutorial;

    protected override void OnAwake()
    {
    }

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
        view.Animate(() =>
        {
            _activeTutorial = null;
            onComplete?.Invoke();
        }, text, speedMultiplier);
    }

    public void StopActiveTutorial()
    {
        if (_activeTutorial is not null)
            _activeTutorial.OnFinish();
        else
            World.Log.Warning("There is not an active tutorial!");
    }

    /// <summary>The authored map from hint type to view.</summary>
    public sealed class TutorialDictionary : Dictionary<TutorialType, TutorialBase>
    {
    }
}
