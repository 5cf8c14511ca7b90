using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Engine.Tweening;

namespace ConvoyRush.Studio.Navigation.Popups;

/// <summary>
/// Base of every popup: it scales in to full size and counts as opened when that ends, and scales
/// down before it hides and counts as closed (<see cref="ScaledView"/>).
/// </summary>
public class PopupView : ScaledView
{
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

    protected override void CloseThroughManager() => Nav.Popup.Close();

    public void CleanCloseCallback() => CloseCallback = null;

    /// <summary>Scales up from the current scale; once full size the popup counts as opened.</summary>
    protected virtual void OpeningAnimation() => ScaleIn();

    protected virtual void ClosingAnimation() => ScaleOut();
}
