using System.Collections;
using ConvoyRush.Engine.Routines;
using ConvoyRush.Studio.Navigation.Overlays;
using ConvoyRush.Studio.Navigation.Panels;
using ConvoyRush.Studio.Navigation.Popups;

namespace ConvoyRush.Desktop.NavigationSandbox;

// One view class per content type, as the navigation managers want; the sandbox's screens need no
// behaviour beyond the framework's, except the news popup's loading time.

internal sealed class MainMenuPanelView : PanelView;

internal sealed class ShopPanelView : PanelView;

internal sealed class InfoPopupView : PopupView;

internal sealed class RewardPopupView : PopupView;

internal sealed class PromoPopupView : PopupView;

internal sealed class NoticeOverlayView : OverlayView;

internal sealed class StudioScreensPanelView : PanelView;

/// <summary>Params of the news popup: how long its content takes to load.</summary>
internal sealed class NewsPopupParams(float loadSeconds, int waitTimeInSeconds)
    : AsyncPopupParams(NavigationSandboxScene.NewsPopup, waitTimeInSeconds)
{
    public float LoadSeconds { get; } = loadSeconds;
}

/// <summary>A popup whose content "loads" for as long as its params say, behind the loading overlay.</summary>
internal sealed class NewsPopupView : AsyncPopupView
{
    private readonly WaitRealSeconds _loading = new(0f);

    protected override IEnumerator InitializeContent()
    {
        _loading.Seconds = (PopupParams as NewsPopupParams)?.LoadSeconds ?? 0f;
        yield return _loading;
    }
}
