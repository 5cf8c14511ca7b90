using System.Numerics;
using ConvoyRush.Engine;
using ConvoyRush.Game.Screens.Common;
using ConvoyRush.Studio.Foundation.Logging;
using ConvoyRush.Studio.Navigation;
using ConvoyRush.Studio.Navigation.Overlays;
using ConvoyRush.Studio.Navigation.Popups;

namespace ConvoyRush.Desktop.NavigationSandbox;

/// <summary>
/// The "navigation" scene: a main menu and a shop panel whose buttons register queued, stacked and
/// forced popups, switch popups off, blacklist a popup on the shop, restore a closed popup, load an
/// asynchronous popup behind the loading overlay, show an overlay over a popup with the dimming, and
/// show the studio's common screens (update popup, consent prompt, privacy links, no internet, no ads).
/// Escape is the back key. The studio's logger is switched on, so the managers' lines reach the log.
/// </summary>
internal static class NavigationSandboxScene
{
    public const string Name = "navigation";
    public const string ShopPanel = "ShopPanel";
    public const string InfoPopup = "InfoPopup";
    public const string RewardPopup = "RewardPopup";
    public const string PromoPopup = "PromoPopup";
    public const string NewsPopup = "NewsPopup";
    public const string NoticeOverlay = "NoticeOverlay";
    public const string StudioScreensPanel = "StudioScreensPanel";

    public static readonly Vector2 ButtonSize = new(480f, 130f);

    /// <summary>The centre of the main menu's i-th button: two columns, from the top.</summary>
    public static Vector2 MenuButtonCentre(int index) => new(index % 2 == 0 ? 285f : 795f, 1400f - index / 2 * 160f);

    /// <summary>Builds the scene in a world the game has started in, onto the navigation layers of its start-up.</summary>
    public static void Build(World world)
    {
        // The managers' lines (refused registrations, missing definitions) are what there is to see here.
        ZolLog.IsDebugModeOn = true;
        var actions = new SandboxActions();
        SandboxTemplates.Register(world, actions);

        var nav = world.FindObjectOfType<Nav>()
            ?? throw new InvalidOperationException("The navigation sandbox is built in a world the game has started in: it needs the navigation layers.");
        // On an object of this scene, not on the layers that outlive it: other scenes leave Escape alone.
        world.CreateObject("Back Key").AddComponent<NavigationBackKey>();
        var panels = nav.PanelManager!;
        panels.AddView(CommonContentTypes.MainMenuPanel, "Sandbox/MainMenuPanel");
        panels.AddView(ShopPanel, "Sandbox/ShopPanel");
        var popups = nav.PopupManager!;
        popups.AddView(InfoPopup, "Sandbox/InfoPopup");
        popups.AddView(RewardPopup, "Sandbox/RewardPopup");
        popups.AddView(PromoPopup, "Sandbox/PromoPopup");
        popups.AddView(NewsPopup, "Sandbox/NewsPopup");
        nav.OverlayManager!.AddView(NoticeOverlay, "Sandbox/NoticeOverlay");
        panels.AddView(StudioScreensPanel, "Sandbox/StudioScreensPanel");
        CommonScreens.Add(world, nav);

        popups.PanelBlackLists.Add(ShopPanel, new PopupManager.ListContainer(PromoPopup));
        popups.NoDuplicateList.Add(PromoPopup);
        popups.PopupsWithTransparentBackground.Add(PromoPopup);
        var blacken = nav.SceneObject.GetComponentInChildren<BlackenManager>()!;
        blacken.NonBlockedObjects.Add(new NonBlockedObjectInfo(actions.CoinBar!, RewardPopup));

        actions.Status = NavigationStatus.Build(world, sortingOrder: 100);
        panels.Open(CommonContentTypes.MainMenuPanel);
    }
}
