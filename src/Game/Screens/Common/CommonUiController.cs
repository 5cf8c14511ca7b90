using ConvoyRush.Engine.Platform;
using ConvoyRush.Studio.Foundation;
using ConvoyRush.Studio.Gm;
using ConvoyRush.Studio.Gm.Tracking;
using ConvoyRush.Studio.Navigation;

namespace ConvoyRush.Game.Screens.Common;

/// <summary>
/// Turns the backend client's signals into screens: an outdated client stacks the update popup, and a
/// request for the game's own tracking prompt opens the consent overlay, after whatever overlay shows
/// has closed.
/// </summary>
public static class CommonUiController
{

    [RunOnStartup]
    private static void Initialize()
    {
        ZolGmControllerBase.UpdateRequired += OnUpdateRequired;
        ZolGmIDFAController.IDFACustomUiAuthorizationInitiated += OnIDFACustomUiAuthorizationInitiated;
    }

    private static void OnUpdateRequired() => Nav.Popup.Register(CommonContentTypes.UpdateRequiredPopup, NavigationType.Stack);

    internal static void OnIDFACustomUiAuthorizationInitiated(bool openedAtStart, bool isInitial)
    {
        var state = S;
        state.OpenedAtStart = openedAtStart;
        state.IsInitial = isInitial;
        if (Nav.Overlay.ActiveOverlayView is null)
        {
            OpenPrompt();
            return;
        }
        // A second request while one waits only updates the flags: the prompt opens once.
        Nav.Overlay.Closed -= state.OverlayOnClosed;
        Nav.Overlay.Closed += state.OverlayOnClosed;
    }

    private static void OverlayOnClosed(string contentType)
    {
        Nav.Overlay.Closed -= S.OverlayOnClosed;
        OpenPrompt();
    }

    private static void OpenPrompt()
    {
        var state = S;
        Nav.Overlay.Open(new IDFAAuthorizationOverlayParams(state.OpenedAtStart, state.IsInitial, CommonContentTypes.IDFAAuthorizationOverlay,
            ignoreCloseButton: false, showBackgroundImage: true, animationEnabled: true));
    }

    private static State S => ZolRuntime.State<State>();

    private sealed class State
    {
        public readonly Action<string> OverlayOnClosed = CommonUiController.OverlayOnClosed;
        public bool OpenedAtStart;
        public bool IsInitial;
    }
}
