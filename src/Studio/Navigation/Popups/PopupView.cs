using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Engine.Tweening;

namespace ConvoyRush.Studio.Navigation.Popups;

/// <summary>
/// Base of every popup: it scales in to full size (0.3 s, out-back) and counts as opened when that
/// ends, and scales down to 0.3 (0.2 s, in-back) before it hides and counts as closed. The close
/// button, if any, shows only while the popup is fully open.
/// </summary>
public class PopupView : ContentBase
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

    /// <summary>Opens with the params, hides the close button and plays the opening animation; false when the popup cannot open.</summary>
    public virtual bool OpenPopup(PopupParams popupParams)
    {
        Open(popupParams);
        SetCloseButtonVisibility(false);
        OpeningAnimation();
        return true;
    }

    /// <summary>Shows the popup again with the params it had; <paramref name="info"/> is whatever the restorer passed.</summary>
    public virtual bool RestorePopup(object? info)
    {
        Restore(info);
        SetCloseButtonVisibility(false);
        OpeningAnimation();
        return true;
    }

    /// <summary>Shows the view without new params.</summary>
    public virtual void Restore(object? info) => InternalActivateContent();

    public virtual void Open(PopupParams popupParams) => base.Open(popupParams);

    public virtual void ClosePopup() => Close();

    /// <summary>Hides the popup at once and reports it closed, without animation.</summary>
    public virtual void ClosePopupNow()
    {
        SetCloseButtonVisibility(false);
        World.Tweens.Kill(Transform);
        SceneObject.SetActive(false);
        OnClosed();
    }

    /// <summary>Hides the close button and plays the closing animation.</summary>
    public override void Close()
    {
        SetCloseButtonVisibility(false);
        ClosingAnimation();
    }

    public virtual void CloseButtonClicked()
    {
        if (CloseButton is not null && CloseButton.SceneObject.ActiveSelf)
            Nav.Popup.Close();
    }

    public void CleanCloseCallback() => CloseCallback = null;

    protected virtual void SetCloseButtonVisibility(bool willBeOpened) =>
        CloseButtons.SetVisibility(CloseButton, _closeButtonElements, _closeButtonClicked ??= CloseButtonClicked, willBeOpened);

    /// <summary>Scales up from the current scale; once full size the popup counts as opened.</summary>
    protected virtual void OpeningAnimation()
    {
        _onOpeningAnimationDone ??= OnOpeningAnimationDone;
        // A closing still running would otherwise hide the popup after it has opened.
        World.Tweens.Kill(Transform);
        Transform.ScaleTo(1f, OpeningDuration).SetEase(Ease.OutBack).OnComplete(_onOpeningAnimationDone);
    }

    protected virtual void ClosingAnimation()
    {
        _onClosingAnimationDone ??= OnClosingAnimationDone;
        World.Tweens.Kill(Transform);
        Transform.ScaleTo(ClosedScale, ClosingDuration).SetEase(Ease.InBack).OnComplete(_onClosingAnimationDone);
    }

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
