using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Engine.Tweening;

namespace ConvoyRush.Studio.Navigation.Overlays;

/// <summary>
/// Base of every overlay: it scales in from 0.3 to full size (0.3 s, out-back) and out again
/// (0.2 s, in-back), or shows and hides at once when its params turn the animation off. The close
/// button, if any, shows only while the overlay is fully open.
/// </summary>
public class OverlayView : ContentBase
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

    /// <summary>The params the overlay was last opened with.</summary>
    public OverlayParams? OverlayParams { get; private set; }

    private bool Animated => OverlayParams?.AnimationEnabled ?? true;

    public virtual void Open(OverlayParams overlayParams) => base.Open(overlayParams);

    public void OpenOverlay(OverlayParams overlayParams)
    {
        OverlayParams = overlayParams;
        Open(overlayParams);
        SetCloseButtonVisibility(false);
        World.Tweens.Kill(Transform);
        Transform.LocalScale = System.Numerics.Vector3.One;
        if (!Animated)
        {
            OnOpeningAnimationDone();
            return;
        }
        _onOpeningAnimationDone ??= OnOpeningAnimationDone;
        Transform.LocalScale = new System.Numerics.Vector3(ClosedScale);
        Transform.ScaleTo(1f, OpeningDuration).SetEase(Ease.OutBack).OnComplete(_onOpeningAnimationDone);
    }

    /// <summary>Hides the close button, then the overlay (at once, or after scaling down) and reports it closed.</summary>
    public override void Close()
    {
        SetCloseButtonVisibility(false);
        World.Tweens.Kill(Transform);
        if (!Animated)
        {
            OnClosingAnimationDone();
            return;
        }
        _onClosingAnimationDone ??= OnClosingAnimationDone;
        Transform.ScaleTo(ClosedScale, ClosingDuration).SetEase(Ease.InBack).OnComplete(_onClosingAnimationDone);
    }

    public void CloseOverlay() => Close();

    public virtual void CloseButtonClicked()
    {
        if (CloseButton is not null && CloseButton.SceneObject.ActiveSelf)
            Nav.Overlay.Close();
    }

    protected virtual void SetCloseButtonVisibility(bool willBeOpened) =>
        CloseButtons.SetVisibility(CloseButton, _closeButtonElements, _closeButtonClicked ??= CloseButtonClicked, willBeOpened);

    private void OnOpeningAnimationDone()
    {
        OnOpened();
        SetCloseButtonVisibility(true);
    }

    private void OnClosingAnimationDone()
    {
        SceneObject.SetActive(false);
        OnClosed();
    }
}
