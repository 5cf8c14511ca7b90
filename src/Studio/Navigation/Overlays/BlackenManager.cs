/*
 * Moves one dimming object between the overlay and popup roots as the two navigation managers
 * raise their events. Awake records the starting state and subscribes; OnDestroy unsubscribes. The
 * opening handlers hand ElevateElements the type being activated, while the closing handlers hand
 * it an empty state so that it works from what the managers report as active. Lifted elements
 * become children of the dimming object, so they move and hide with it until a later pass returns
 * them.
 */
using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Studio.Navigation.Popups;

namespace ConvoyRush.Studio.Navigation.Overlays;

/// <summary>
/// Keeps one dimming image behind whichever popup or overlay shows: under the overlay layer while an
/// overlay shows, else under the popup layer, hidden when neither does. While particular popups or
/// overlays show, listed elements of the screen below are lifted above the dimming.
/// </summary>
public sealed class BlackenManager : Component
{
    private readonly List<NonBlockedObjectInfo> _nonBlockedObjects = [];
    private float _initialAlphaValue;
    private PopupManager? _popups;
    private OverlayManager? _overlays;
    /// <summary>
    /// The handlers are kept so that OnDestroy removes the same delegates that Awake added.
    /// </summary>
    private Action<string>? _overlayOnOpening;
    private Action<string>? _overlayOnClosed;
    private Action<string>? _popupOnOpening;
    private Action<string>? _popupOnClosed;
    private Action? _popupOnAllPopupsClosed;

    /// <summary>The content types being activated; either may be empty.</summary>
    public readonly record struct ViewState(string Popup, string Overlay);

    public Transform? PopupRoot { get; set; }

    public Transform? OverlayRoot { get; set; }

    /// <summary>The full-screen dimming object and its image.</summary>
    public SceneObject? BackgroundObject { get; set; }

    public Image? BackgroundObjectImage { get; set; }

    public List<NonBlockedObjectInfo> NonBlockedObjects => _nonBlockedObjects;

    public float InitialAlphaValue => _initialAlphaValue;

    protected override void Awake()
    {
        foreach (var info in _nonBlockedObjects)
            info.OriginalParent = info.Object.Transform.Parent;
        // The alpha is read once, so the image must be assigned before this runs; with no image
        // the value is 0. PopupOnClosed writes it back after a transparent popup.
        _initialAlphaValue = BackgroundObjectImage?.Color.A ?? 0f;

        _overlays = Nav.Overlay;
        _popups = Nav.Popup;
        _overlayOnOpening = OverlayOnOpening;
        _overlayOnClosed = OverlayOnClosed;
        _popupOnOpening = PopupOnOpening;
        _popupOnClosed = PopupOnClosed;
        _popupOnAllPopupsClosed = PopupOnAllPopupsClosed;
        _overlays.Opening += _overlayOnOpening;
        _overlays.Closed += _overlayOnClosed;
        _popups.Opening += _popupOnOpening;
        _popups.Closed += _popupOnClosed;
        _popups.AllPopupsClosed += _popupOnAllPopupsClosed;
    }

    protected override void OnDestroy()
    {
        // The managers are null here if Awake never ran. The saved references are used, not Nav,
        // so the handlers come off the very managers they were added to.
        if (_overlays is not null)
        {
            _overlays.Opening -= _overlayOnOpening;
            _overlays.Closed -= _overlayOnClosed;
        }
        if (_popups is not null)
        {
            _popups.Opening -= _popupOnOpening;
            _popups.Closed -= _popupOnClosed;
            _popups.AllPopupsClosed -= _popupOnAllPopupsClosed;
        }
    }

    private void OverlayOnOpening(string contentType)
    {
        ShowBackground();
        ElevateElements(new ViewState("", contentType));
        AttachBackground(OverlayRoot);
    }

    private void PopupOnOpening(string contentType)
    {
        // This comes before the overlay check, so the alpha is already right when the overlay
        // closes and the image moves behind this popup.
        if (_popups!.PopupsWithTransparentBackground.Contains(contentType))
            SetBackgroundAlpha(0f);
        ElevateElements(new ViewState(contentType, ""));
        // An overlay lies above the popups, so the image stays under it; OverlayOnClosed brings it
        // down to PopupRoot afterwards.
        if (_overlays!.ActiveView is not null)
            return;
        ShowBackground();
        AttachBackground(PopupRoot);
    }

    private void OverlayOnClosed(string contentType)
    {
        ElevateElements(default);
        if (_popups!.ActiveView is null)
            BackgroundObject?.SetActive(false);
        else
            AttachBackground(PopupRoot);
    }

    // The background stays up, so back-to-back popups do not flicker.
    private void PopupOnClosed(string contentType)
    {
        SetBackgroundAlpha(_initialAlphaValue);
        ElevateElements(default);
    }

    private void PopupOnAllPopupsClosed()
    {
        // The event comes once the waiting list is found empty, not at the close itself. An
        // overlay still showing needs the image, so it stays.
        if (_overlays!.ActiveView is null)
            BackgroundObject?.SetActive(false);
    }

    /// <summary>Lifts the first listed element that the showing popup or overlay names; those before it go back to their places.</summary>
    private void ElevateElements(ViewState activating)
    {
        // A type being activated takes precedence over the manager's active view; a blank or null
        // name, as in the default state, falls back to that view.
        var overlay = !string.IsNullOrWhiteSpace(activating.Overlay) ? activating.Overlay : _overlays!.ActiveView?.ContentType ?? "";
        var popup = !string.IsNullOrWhiteSpace(activating.Popup) ? activating.Popup : _popups!.ActiveView?.ContentType ?? "";
        foreach (var info in _nonBlockedObjects)
        {
            // An overlay outranks a popup: with overlay A active while popup B opens, an element
            // listing only B is not lifted, but one listing A is. List order decides between
            // several matches.
            var lifted = (string.IsNullOrWhiteSpace(overlay) && info.ContentTypes.Contains(popup)) || info.ContentTypes.Contains(overlay);
            if (lifted)
            {
                if (BackgroundObject is not null)
                    info.Object.Transform.SetParent(BackgroundObject.Transform);
                return;
            }
            if (info.OriginalParent is not null)
            {
                info.Object.Transform.SetParent(info.OriginalParent);
                info.Object.Transform.SetAsFirstSibling();
            }
        }
    }

    private void ShowBackground()
    {
        if (BackgroundObject is { ActiveSelf: false })
            BackgroundObject.SetActive(true);
    }

    private void AttachBackground(Transform? root)
    {
        if (BackgroundObject is null || root is null)
            return;
        BackgroundObject.Transform.SetParent(root, keepWorldPosition: false);
        // Being first in the root puts the image behind the popups or overlays beside it.
        BackgroundObject.Transform.SetAsFirstSibling();
    }

    private void SetBackgroundAlpha(float alpha)
    {
        if (BackgroundObjectImage is not null)
            BackgroundObjectImage.Color = BackgroundObjectImage.Color.WithAlpha(alpha);
    }
}
