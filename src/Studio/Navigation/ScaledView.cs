using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Engine.Tweening;

namespace ConvoyRush.Studio.Navigation;

/// <summary>
/// What popups and overlays share: they scale in to full size (0.3 s, out-back) and count as opened
/// when that ends, and scale down to 0.3 (0.2 s, in-back) before they hide and count as closed. The
/// close button, if any, shows only while the view is fully open and asks its own manager to close.
/// </summary>
public abstract class ScaledView : ContentBase
{
    public const float OpeningDuration = 0.3f;
    public const float ClosingDuration = 0.2f;
    public const float ClosedScale = 0.3f;

    private readonly List<SceneObject> _closeButtonElements = [];
    private Action? _onOpeningAnimationDone;
    private Action? _onClosingAnimationDone;
    private Action? _closeButtonClicked;

    public Button? CloseButton { get; set; }

    /// <summary>Objects shown and hidden together with the close button.</summary>
    public List<SceneObject> CloseButtonElements => _closeButtonElements;

    /// <summary>Closes the view through its manager, while its close button shows.</summary>
    public virtual void CloseButtonClicked()
    {
        if (CloseButton is not null && CloseButton.SceneObject.ActiveSelf)
            CloseThroughManager();
    }

    /// <summary>Asks the manager that shows this view to close it.</summary>
    protected abstract void CloseThroughManager();

    protected virtual void SetCloseButtonVisibility(bool willBeOpened) =>
        CloseButtons.SetVisibility(CloseButton, _closeButtonElements, _closeButtonClicked ??= CloseButtonClicked, willBeOpened);

    /// <summary>Scales up from the current scale; at full size the view counts as opened.</summary>
    protected void ScaleIn()
    {
        _onOpeningAnimationDone ??= OnOpeningAnimationDone;
        // A closing still running would otherwise hide the view after it has opened.
        World.Tweens.Kill(Transform);
        Transform.ScaleTo(1f, OpeningDuration).SetEase(Ease.OutBack).OnComplete(_onOpeningAnimationDone);
    }

    /// <summary>Scales down; then the view hides and counts as closed.</summary>
    protected void ScaleOut()
    {
        _onClosingAnimationDone ??= OnClosingAnimationDone;
        World.Tweens.Kill(Transform);
        Transform.ScaleTo(ClosedScale, ClosingDuration).SetEase(Ease.InBack).OnComplete(_onClosingAnimationDone);
    }

    protected void OnOpeningAnimationDone()
    {
        OnOpened();
        SetCloseButtonVisibility(true);
    }

    protected void OnClosingAnimationDone()
    {
        SceneObject.SetActive(false);
        OnClosed();
    }
}
