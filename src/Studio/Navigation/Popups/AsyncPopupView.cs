/*
 * Runs two coroutines from OpenPopup, one loading the content and one watching the deadline, and
 * lets the first to end cancel the other. When loading ends, control passes through
 * OnContentInitializationFinished, and through the overlay's Closed event if an overlay is to be
 * waited for, to Show. When the deadline passes, ClosePopup stops the loading and closes the
 * overlay. _contentInitialized ties these paths together: it permits Show and tells ClosePopup
 * whether there is loading left to cancel.
 */
using System.Collections;
using ConvoyRush.Engine.Routines;
using ConvoyRush.Studio.Foundation;
using ConvoyRush.Studio.Foundation.Coroutines;
using ConvoyRush.Studio.Foundation.Logging;
using ConvoyRush.Studio.Navigation.Overlays;

namespace ConvoyRush.Studio.Navigation.Popups;

/// <summary>
/// A popup whose content loads before it shows: opening starts <see cref="InitializeContent"/> behind
/// a loading overlay, and the popup appears once that routine has finished and the overlay has closed.
/// With a time limit it closes itself, overlay and all, if loading takes longer.
/// </summary>
public class AsyncPopupView : PopupView
{
    private const float TimerCheckSeconds = 0.1f;

    private readonly ZolLog _log = new("AsyncPopupView", DebugLevels.Info);
    private readonly WaitRealSeconds _timerCheck = new(TimerCheckSeconds);
    private IEnumerator? _contentInitializationCoroutine;
    private IEnumerator? _waitTimerCoroutine;
    private bool _contentInitialized;
    private bool _popupOpened;
    private DateTimeOffset _toBeClosedAt;
    private Action<string>? _onLoadingOverlayClosed;

    public AsyncPopupParams? PopupParams { get; private set; }

    public override bool OpenPopup(PopupParams popupParams)
    {
        _contentInitialized = false;
        _popupOpened = false;
        var asyncParams = popupParams as AsyncPopupParams;
        PopupParams = asyncParams ?? new AsyncPopupParams(popupParams, -1);
        Initialize(PopupParams);
        if (!CheckRequiredConditions(asyncParams))
        {
            // Neither routine nor the loading overlay has been started yet, so Close is enough and
            // there is nothing to cancel.
            Close();
            return false;
        }
        // The overlay opens before loading starts because the finish handler decides by the active
        // overlay whether to wait for Closed.
        if (PopupParams.ShowLoadingOverlay)
            Nav.Overlay.Open(new OverlayParams(PopupParams.LoadingOverlayContentType, ignoreCloseButton: false, showBackgroundImage: false, animationEnabled: false));
        // Only -1 means no limit: MaxValue is never passed, and the timer polls until it is
        // stopped. With 5, opening at 12:00:00 gives 12:00:05, and the first 0.1 s check after
        // that closes the popup.
        _toBeClosedAt = PopupParams.WaitTimeInSeconds == -1
            ? DateTimeOffset.MaxValue
            : Now + TimeSpan.FromSeconds(PopupParams.WaitTimeInSeconds);
        _waitTimerCoroutine = WaitTimer();
        _waitTimerCoroutine.StartCoroutine();
        _contentInitializationCoroutine = InitializeContent();
        _contentInitializationCoroutine.StartCoroutine(onFinished: OnContentInitializationFinished);
        return true;
    }

    /// <summary>Whether the popup may open with these params (null when it was registered with plain popup params).</summary>
    protected virtual bool CheckRequiredConditions(AsyncPopupParams? asyncPopupParams) => true;

    /// <summary>Loads what the popup shows; the popup appears once it ends.</summary>
    protected virtual IEnumerator InitializeContent()
    {
        yield return null;
    }

    public override void ClosePopup()
    {
        if (!_contentInitialized)
        {
            Stop(_waitTimerCoroutine);
            Stop(_contentInitializationCoroutine);
            Nav.Overlay.Close();
        }
        Close();
        // Cleared so that a loading overlay that closes later cannot show a popup already closed.
        _contentInitialized = false;
    }

    public override void OnOpened()
    {
        base.OnOpened();
        _popupOpened = true;
    }

    public override void CloseButtonClicked()
    {
        // The flag stays false until OnOpened has run, so clicks before then do nothing.
        if (_popupOpened)
            base.CloseButtonClicked();
    }

    private static DateTimeOffset Now => ZolRuntime.World.Services.Dates.GetUtcNow();

    private static void Stop(IEnumerator? routine)
    {
        if (routine is not null && CoroutineController.IsCoroutineRunning(routine))
            CoroutineController.StopCoroutine(routine);
    }

    private IEnumerator WaitTimer()
    {
        while (true)
        {
            yield return _timerCheck;
            if (Now > _toBeClosedAt)
                break;
        }
        _log.Info("Waiting timer has finished. Closing popup!");
        ClosePopup();
    }

    private void OnContentInitializationFinished(bool isStopped)
    {
        // A cancelled load, as from ClosePopup, must not bring the popup up.
        if (isStopped)
            return;
        Stop(_waitTimerCoroutine);
        _contentInitialized = true;
        var overlays = Nav.Overlay;
        if (PopupParams?.ShowLoadingOverlay != true || overlays.ActiveView is null)
        {
            Show();
            return;
        }
        _onLoadingOverlayClosed ??= OnLoadingOverlayClosed;
        // Removing first keeps a single subscription. Subscribing comes before Close because an
        // overlay without animation reports itself closed during that call.
        overlays.Closed -= _onLoadingOverlayClosed;
        overlays.Closed += _onLoadingOverlayClosed;
        overlays.Close();
    }

    private void OnLoadingOverlayClosed(string contentType)
    {
        // Another overlay may close first; the subscription stays until the loading overlay's own
        // type arrives.
        if (contentType != PopupParams?.LoadingOverlayContentType)
            return;
        Nav.Overlay.Closed -= _onLoadingOverlayClosed;
        Show();
    }

    private void Show()
    {
        if (!_contentInitialized || PopupParams is null)
            return;
        // OpenPopup does not call its base, so the actual opening happens here.
        Open(PopupParams);
        SetCloseButtonVisibility(false);
        OpeningAnimation();
    }
}
