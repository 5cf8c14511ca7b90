using ConvoyRush.Engine.Scenes;
using ConvoyRush.Game.Screens.Common;
using ConvoyRush.Studio.Foundation.Coroutines;
using ConvoyRush.Studio.Foundation.Utilities;
using ConvoyRush.Studio.Navigation;
using ConvoyRush.Studio.Navigation.Popups;
using static ConvoyRush.Desktop.NavigationSandbox.NavigationSandboxScene;

namespace ConvoyRush.Desktop.NavigationSandbox;

/// <summary>What the sandbox's buttons do: each one a single call of the navigation package.</summary>
internal sealed class SandboxActions
{
    /// <summary>The main menu's coin bar, lifted above the dimming while the reward popup shows.</summary>
    public SceneObject? CoinBar { get; set; }

    public NavigationStatus? Status { get; set; }

    public void QueueInfo() => Register(new PopupParams(InfoPopup, NavigationType.Queue));

    public void QueueReward() => Register(new PopupParams(RewardPopup, NavigationType.Queue));

    public void StackReward() => Register(new PopupParams(RewardPopup, NavigationType.Stack));

    public void RegisterPromo() => Register(new PopupParams(PromoPopup, NavigationType.Queue));

    public void ForcePromo() => Register(new PopupParams(PromoPopup, NavigationType.Queue, forceShow: true));

    public void TogglePopups()
    {
        Nav.Popup.ShouldOpenPopup = !Nav.Popup.ShouldOpenPopup;
        Status?.Refresh();
    }

    public void QuickNews() => Register(new NewsPopupParams(loadSeconds: 1f, waitTimeInSeconds: 4));

    public void SlowNews() => Register(new NewsPopupParams(loadSeconds: 5f, waitTimeInSeconds: 2));

    /// <summary>Shows the info popup again with the params it last had; refused (a log line) if it never showed.</summary>
    public void RestoreInfo()
    {
        Nav.Popup.Restore(InfoPopup);
        Status?.Refresh();
    }

    public void OpenNotice() => Nav.Overlay.Open(NoticeOverlay);

    public void GoToShop() => Nav.Panel.ChangePanel(ShopPanel);

    public void GoToStudioScreens() => Nav.Panel.ChangePanel(StudioScreensPanel);

    /// <summary>What an outdated client gets when the backend's minimum version is above it.</summary>
    public void UpdateRequired() => Register(new PopupParams(CommonContentTypes.UpdateRequiredPopup, NavigationType.Stack));

    public void OpenTrackingPrompt() => Nav.Overlay.Open(new IDFAAuthorizationOverlayParams(openedAtStart: false, isInitial: true,
        CommonContentTypes.IDFAAuthorizationOverlay, ignoreCloseButton: false, showBackgroundImage: true, animationEnabled: true));

    public void OpenPrivacyLinks() => Nav.Overlay.Open(CommonScreens.ConsentOverlay);

    public void OpenAdsNotReady() => Nav.Overlay.Open(AdContentTypes.AdsNotReadyOverlay);

    /// <summary>Drops the connection, shows the no-internet overlay, and brings the connection back two seconds later, which closes it.</summary>
    public void LoseConnectionBriefly()
    {
        InternetConnectionController.HasConnection = false;
        if (Nav.Overlay.Open(CommonContentTypes.NoInternetOverlay) is null)
            return;
        CoroutineController.DoAfterGivenTime(2f, () => InternetConnectionController.HasConnection = true);
    }

    public void GoToMainMenu() => Nav.Panel.ChangePanel(CommonContentTypes.MainMenuPanel);

    // The manager announces a request before it joins the waiting list, so the count is read after.
    private void Register(PopupParams popupParams)
    {
        Nav.Popup.Register(popupParams);
        Status?.Refresh();
    }
}
