using ConvoyRush.Studio.Foundation.Logging;

namespace ConvoyRush.Studio.Navigation.Overlays;

/// <summary>
/// Shows the topmost layer, one overlay at a time. <see cref="Open(string)"/> refuses while an overlay
/// is shown; <see cref="Open(OverlayParams)"/> does not check, so a caller that may meet one looks at
/// <see cref="ActiveOverlayView"/> first or waits for <see cref="ContentManagerBase.Closed"/>.
/// </summary>
public class OverlayManager : ContentManagerBase
{
    /// <summary>The active view as an overlay (an active view of another class is a scene-building error).</summary>
    public OverlayView? ActiveOverlayView => (OverlayView?)ActiveView;

    /// <summary>The last overlay that closed.</summary>
    public OverlayView? PreviousOverlayView { get; private set; }

    public new ZolLog Log { get; } = new("ContentManagerBase", DebugLevels.Info);

    public OverlayView? Open(string contentType)
    {
        if (ActiveView is not null)
        {
            Log.Error(string.Format(null, "Can NOT open {0} overlay because {1} is ALREADY active!", contentType, ActiveView.ContentType));
            return null;
        }
        return Open(new OverlayParams(contentType, ignoreCloseButton: false, showBackgroundImage: true, animationEnabled: true));
    }

    public virtual OverlayView? Open(OverlayParams overlayParams)
    {
        Log.Debug("Opening Overlay: " + overlayParams?.ContentType);
        if (Initialize(overlayParams) is null)
            return null;
        var overlay = ActiveOverlayView!;
        overlay.OpenOverlay(overlayParams!);
        return overlay;
    }

    public override void Close()
    {
        base.Close();
        if (ActiveOverlayView is not { } overlay)
            return;
        Log.Debug("Closing Overlay: " + overlay.ContentType);
        overlay.Close();
    }

    public void CloseButtonClicked()
    {
        if (ActiveOverlayView is not { } overlay)
        {
            Log.Error("ActivePopupView is NULL!");
            return;
        }
        overlay.CloseButtonClicked();
    }

    /// <summary>The overlay defined for the type; an undefined type or a view of another class is a programming error.</summary>
    public OverlayView GetOverlayView(string contentType) =>
        Definitions.TryGetValue(contentType, out var view)
            ? (OverlayView)view
            : throw new KeyNotFoundException($"Content type {contentType} is not defined as an overlay!");

    protected override void ContentClosed(bool isSuccess)
    {
        if (ActiveOverlayView is { } overlay)
        {
            PreviousOverlayView = overlay;
            Log.Debug("Overlay Closed: " + overlay.ContentType);
        }
        base.ContentClosed(isSuccess);
    }
}
