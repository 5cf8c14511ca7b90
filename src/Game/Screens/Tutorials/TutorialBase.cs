using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Studio.Foundation.Coroutines;

namespace ConvoyRush.Game.Screens.Tutorials;

/// <summary>
/// A hint view: an animated hand and a line of text that stay on screen until the player performs
/// the gesture shown (or the hint is stopped), then hide and report completion.
/// </summary>
public abstract class TutorialBase : Component
{
    private Func<bool>? _isClicked;

    public RectTransform? HandImage { get; set; }
    public Text? Text { get; set; }

    /// <summary>The speed multiplier recorded by the last <see cref="Animate"/>.</summary>
    public float SpeedMultiplier { get; set; }

    /// <summary>The gesture has been performed; the view's wait ends on it.</summary>
    public bool IsClicked { get; set; }

    /// <summary>Shows the hint with <paramref name="text"/> (an empty text keeps the previous one) and calls <paramref name="onComplete"/> once it is performed.</summary>
    public virtual void Animate(Action? onComplete, string text, float speedMultiplier)
    {
        IsClicked = false;
        SceneObject.SetActive(true);
        SpeedMultiplier = speedMultiplier;
        if (text.Length != 0 && Text is not null)
            Text.Content = text;
        _isClicked ??= () => IsClicked;
        CoroutineController.DoAfterCondition(_isClicked, () =>
        {
            SceneObject.SetActive(false);
            if (HandImage is not null)
                World.Tweens.Kill(HandImage.Transform, complete: true);
            onComplete?.Invoke();
        });
    }

    public virtual void OnFinish() => IsClicked = true;
}
