using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Engine.Tweening;

namespace ConvoyRush.Studio.Navigation.Overlays;

/// <summary>
/// Base of every overlay: it scales in from 0.3 to full size (0.3 s, out-back) and out again
/// (0.2 s, in-back), or shows and hides at once when its params turn the animation off. The close
/// button, if any, shows only while the overlay is fully open.
/// </summary>
public class OverlayView : ScaledView
{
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
        Transform.LocalScale = new System.Numerics.Vector3(ClosedScale);
        ScaleIn();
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
        ScaleOut();
    }

    public void CloseOverlay() => Close();

    protected override void CloseThroughManager() => Nav.Overlay.Close();
}
