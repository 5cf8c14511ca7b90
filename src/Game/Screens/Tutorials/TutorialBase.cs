using System.Numerics;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Game.Gameplay.Movement;
using ConvoyRush.Studio.Foundation.Coroutines;

namespace ConvoyRush.Game.Screens.Tutorials;

/// <summary>
/// A hint view: an animated hand and a line of text that stay on screen until the player performs
/// the gesture shown (or the hint is stopped), then hide and report completion.
/// </summary>
internal abstract class TutorialBase : Component
{
    private Func<bool>? _isClickedCheck;
    private Action<Vector2>? _onPress;
    private Action<Vector3>? _onDragBegin;

    /// <summary>Whether a real drag completes this hint; otherwise a press does.</summary>
    protected abstract bool CompletedByDrag { get; }

    /// <summary>The animated hand.</summary>
    public RectTransform? HandImage { get; set; }

    /// <summary>The hint's line of text.</summary>
    public Text? Text { get; set; }

    /// <summary>The speed multiplier recorded by the last <see cref="Animate"/>.</summary>
    public float SpeedMultiplier { get; set; }

    /// <summary>The gesture has been performed; the view's wait ends on it.</summary>
    public bool IsClicked { get; set; }

    /// <summary>
    /// Shows the view with <paramref name="text"/> (an empty text keeps the previous one), then checks
    /// once per frame for <see cref="IsClicked"/>; when it is seen, hides the view, completes the hand's
    /// tweens and calls <paramref name="onComplete"/>.
    /// </summary>
    public virtual void Animate(Action? onComplete, string text, float speedMultiplier)
    {
        IsClicked = false;
        SceneObject.SetActive(true);
        SpeedMultiplier = speedMultiplier;
        if (!string.IsNullOrEmpty(text) && Text is not null)
            Text.Content = text;
        _isClickedCheck ??= () => IsClicked;
        CoroutineController.DoAfterCondition(_isClickedCheck, () => Finish(onComplete));
        ListenForGesture();
    }

    /// <summary>Marks the gesture as performed.</summary>
    public virtual void OnFinish() => IsClicked = true;

    /// <summary>Runs once the player has performed the gesture, after it is marked as performed.</summary>
    protected virtual void OnGesturePerformed()
    {
    }

    protected override void OnDestroy() => StopListening();

    /// <summary>The authored hand, which every view animates.</summary>
    protected Transform Hand => HandImage?.Transform
        ?? throw new InvalidOperationException(GetType().Name + " on '" + SceneObject.Name + "' has no hand image.");

    private void ListenForGesture()
    {
        if (InputController.Instance is null)
            return;
        // A hint stopped without its gesture is still subscribed; one subscription is enough.
        StopListening();
        _onPress ??= _ => OnGesture();
        _onDragBegin ??= _ => OnGesture();
        if (CompletedByDrag)
            InputController.DragBegin += _onDragBegin;
        else
            InputController.PointerDown += _onPress;
    }

    private void StopListening()
    {
        if (_onPress is not null)
            InputController.PointerDown -= _onPress;
        if (_onDragBegin is not null)
            InputController.DragBegin -= _onDragBegin;
    }

    private void OnGesture()
    {
        StopListening();
        OnFinish();
        OnGesturePerformed();
    }

    private void Finish(Action? onComplete)
    {
        // The waits live on the routine worker, so they can outlast a view whose canvas was destroyed.
        if (!IsDestroyed)
        {
            SceneObject.SetActive(false);
            if (HandImage is { IsDestroyed: false } hand)
                World.Tweens.Kill(hand.Transform, complete: true);
        }
        onComplete?.Invoke();
    }
}
