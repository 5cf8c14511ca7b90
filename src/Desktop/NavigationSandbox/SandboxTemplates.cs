/*
 * Registers, each under its own name, the functions that turn a scene object into one of the
 * sandbox's screens. A builder lays out the object's RectTransform, adds labels and buttons to it,
 * and attaches the view component after them. Panels start from Screen, which fills the parent,
 * and take their click handlers from the SandboxActions given to Register. Popups and the notice
 * start from Card, get their title from Header, and hand their close button to the view. Data also
 * flows back once: the main menu stores its coin bar in the actions.
 */
using System.Numerics;
using ConvoyRush.Engine;
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Studio.Navigation;
using ConvoyRush.Studio.Navigation.Overlays;
using ConvoyRush.Studio.Navigation.Popups;

namespace ConvoyRush.Desktop.NavigationSandbox;

/// <summary>The templates of the sandbox's screens: three panels, four popups and an overlay.</summary>
internal static class SandboxTemplates
{
    public static readonly Color MenuBackground = new(0.11f, 0.16f, 0.26f);
    public static readonly Color ShopBackground = new(0.13f, 0.3f, 0.22f);
    public static readonly Color CardHeader = new(0.25f, 0.45f, 0.85f);
    public static readonly Vector2 CardCentre = new(540f, 1000f);
    /// <summary>
    /// With CardCentre this makes the card span x 130 to 950 and y 650 to 1350 of the 1080×1920
    /// frame.
    /// </summary>
    public static readonly Vector2 CardSize = new(820f, 700f);

    /// <summary>The close button's centre on a popup, in the reference frame of the screen.</summary>
    public static readonly Vector2 CloseButtonCentre = CardCentre + new Vector2(CardSize.X / 2f - 70f, CardSize.Y / 2f - 70f);

    /// <summary>
    /// The lambdas capture the one actions object, so panels built from these templates share its
    /// handlers and its CoinBar.
    /// </summary>
    public static void Register(World world, SandboxActions actions)
    {
        world.Templates.Register("Sandbox/MainMenuPanel", obj => MainMenu(obj, actions));
        world.Templates.Register("Sandbox/ShopPanel", obj => Shop(obj, actions));
        // The extra button spans y 50 to 170 on the card, below the body text, which starts at y
        // 200.
        world.Templates.Register("Sandbox/InfoPopup", obj => Popup<InfoPopupView>(obj, "Info",
            "Queued popups wait their turn; stacked ones go first. Press X or Escape.",
            card => card.Button("Notice on top", new Vector2(CardSize.X / 2f, 110f), new Vector2(520f, 120f), actions.OpenNotice)));
        world.Templates.Register("Sandbox/RewardPopup", obj => Popup<RewardPopupView>(obj, "Reward",
            "+50 coins! The coin bar stays lit above the dimming while this shows."));
        world.Templates.Register("Sandbox/PromoPopup", obj => Popup<PromoPopupView>(obj, "Promo",
            "Kept away from the shop unless forced. Its background is clear."));
        world.Templates.Register("Sandbox/NewsPopup", obj => Popup<NewsPopupView>(obj, "News",
            "Loaded behind the loading overlay. Too slow, and it gives up."));
        // Passed directly because the notice needs nothing from the actions.
        world.Templates.Register("Sandbox/NoticeOverlay", Notice);
        world.Templates.Register("Sandbox/StudioScreensPanel", obj => StudioScreens(obj, actions));
    }

    /// <summary>
    /// Fill makes the background take pointer events, so a panel also shields whatever lies behind
    /// it. Children are then placed from the returned rect's lower-left corner.
    /// </summary>
    private static RectTransform Screen(SceneObject obj, Color background)
    {
        var rect = InterfaceObjects.RectTransformOf(obj);
        rect.Stretch();
        rect.Fill(background);
        return rect;
    }

    private static void MainMenu(SceneObject obj, SandboxActions actions)
    {
        var rect = Screen(obj, MenuBackground);
        rect.Label("Main menu", 80f, Color.White, new Vector2(540f, 1800f), new Vector2(1000f, 110f), bold: true);
        var coins = rect.CreateElement("CoinBar", r => r.Place(new Vector2(860f, 1670f), new Vector2(340f, 96f)));
        // The radius is half the bar's height of 96, which rounds the ends fully. The label below
        // is centred at (170, 48), half the bar's size.
        coins.Fill(SandboxUi.ButtonFace, 48f);
        coins.Label("120 coins", 44f, SandboxUi.ButtonText, new Vector2(170f, 48f), new Vector2(320f, 90f), bold: true);
        rect.Label("Escape: back. Twice on the main menu: quit.", 38f, Paler, new Vector2(400f, 1560f), new Vector2(760f, 80f));
        // The order here decides the place on screen: entry i goes to MenuButtonCentre(i), so
        // inserting an entry shifts the later buttons by one slot.
        var buttons = new (string Label, Action Click)[]
        {
            ("Queue Info", actions.QueueInfo),
            ("Queue Reward", actions.QueueReward),
            ("Stack Reward", actions.StackReward),
            ("Register Promo", actions.RegisterPromo),
            ("Force Promo", actions.ForcePromo),
            ("Popups on/off", actions.TogglePopups),
            ("News (loads 1 s)", actions.QuickNews),
            ("News (too slow)", actions.SlowNews),
            ("Notice overlay", actions.OpenNotice),
            ("Go to the shop", actions.GoToShop),
            ("Restore Info", actions.RestoreInfo),
        };
        for (var i = 0; i < buttons.Length; i++)
            rect.Button(buttons[i].Label, NavigationSandboxScene.MenuButtonCentre(i), NavigationSandboxScene.ButtonSize, buttons[i].Click);
        obj.AddComponent<MainMenuPanelView>();
        // Each build of this panel overwrites the reference, so the actions hold the coin bar of
        // the menu built last.
        actions.CoinBar = coins.SceneObject;
    }

    private static void Shop(SceneObject obj, SandboxActions actions)
    {
        var rect = Screen(obj, ShopBackground);
        rect.Label("Shop", 80f, Color.White, new Vector2(540f, 1800f), new Vector2(1000f, 110f), bold: true);
        rect.Label("Promo is blacklisted here: it waits until you leave, unless forced.", 38f, Paler, new Vector2(540f, 1640f), new Vector2(960f, 140f));
        // Slots are numbered by hand here; two buttons with the same index would cover each other.
        rect.Button("Main menu", NavigationSandboxScene.MenuButtonCentre(0), NavigationSandboxScene.ButtonSize, actions.GoToMainMenu);
        rect.Button("Register Promo", NavigationSandboxScene.MenuButtonCentre(1), NavigationSandboxScene.ButtonSize, actions.RegisterPromo);
        rect.Button("Queue Info", NavigationSandboxScene.MenuButtonCentre(2), NavigationSandboxScene.ButtonSize, actions.QueueInfo);
        rect.Button("Force Promo", NavigationSandboxScene.MenuButtonCentre(3), NavigationSandboxScene.ButtonSize, actions.ForcePromo);
        rect.Button("Studio screens", NavigationSandboxScene.MenuButtonCentre(4), NavigationSandboxScene.ButtonSize, actions.GoToStudioScreens);
        obj.AddComponent<ShopPanelView>();
    }

    private static void StudioScreens(SceneObject obj, SandboxActions actions)
    {
        var rect = Screen(obj, StudioBackground);
        rect.Label("Studio screens", 80f, Color.White, new Vector2(540f, 1800f), new Vector2(1000f, 110f), bold: true);
        rect.Label("The common popup and overlays. The consent prompt shows here only: this platform never asks.", 38f, Paler,
            new Vector2(540f, 1640f), new Vector2(960f, 140f));
        var buttons = new (string Label, Action Click)[]
        {
            ("Main menu", actions.GoToMainMenu),
            ("Update required", actions.UpdateRequired),
            ("Consent prompt", actions.OpenTrackingPrompt),
            ("Privacy links", actions.OpenPrivacyLinks),
            ("No internet (2 s)", actions.LoseConnectionBriefly),
            ("Ads not ready", actions.OpenAdsNotReady),
        };
        // Uses the same slots as the main menu, so "Main menu" at index 0 sits where "Queue Info"
        // does there.
        for (var i = 0; i < buttons.Length; i++)
            rect.Button(buttons[i].Label, NavigationSandboxScene.MenuButtonCentre(i), NavigationSandboxScene.ButtonSize, buttons[i].Click);
        obj.AddComponent<StudioScreensPanelView>();
    }

    private static readonly Color StudioBackground = new(0.24f, 0.16f, 0.3f);

    private static readonly Color Paler = new(0.8f, 0.84f, 0.92f);

    /// <summary>A centred card with a header, a text and a close button; <paramref name="extra"/> adds to the card.</summary>
    private static void Popup<T>(SceneObject obj, string title, string body, Action<RectTransform>? extra = null) where T : PopupView, new()
    {
        var card = Card(obj, CardSize);
        // No click handler is attached here; the button reaches the view through CloseButton in
        // the last step.
        var close = card.Button("X", new Vector2(CardSize.X - 70f, CardSize.Y - 70f), new Vector2(96f, 96f), null, new Color(0.93f, 0.35f, 0.32f));
        card.Label(body, 44f, SandboxUi.Ink, new Vector2(CardSize.X / 2f, CardSize.Y / 2f), new Vector2(CardSize.X - 100f, 300f));
        // Runs before the header is made, so whatever it adds comes earlier among the card's
        // children than the header.
        extra?.Invoke(card);
        Header(card, title, CardSize);
        // The header, created after the button, spans x 20 to 800 and y 575 to 685 of the card and
        // would cover the X at (750, 630). Moving the button to the end of the children keeps it
        // drawn on top.
        close.Transform.SetAsLastSibling();
        obj.AddComponent<T>(p => p.CloseButton = close);
    }

    /// <summary>
    /// A smaller card than the popups', so it can't use Popup, which is tied to CardSize. Header (y
    /// 335 to 445), text (170 to 330) and button (35 to 145) fill the 460 units of height without
    /// overlapping.
    /// </summary>
    private static void Notice(SceneObject obj)
    {
        var size = new Vector2(720f, 460f);
        var card = Card(obj, size);
        Header(card, "Notice", size);
        card.Label("An overlay, above everything. The dimming moved under it.", 42f, SandboxUi.Ink, new Vector2(size.X / 2f, 250f), new Vector2(size.X - 80f, 160f));
        var ok = card.Button("OK", new Vector2(size.X / 2f, 90f), new Vector2(300f, 110f), null);
        obj.AddComponent<NoticeOverlayView>(o => o.CloseButton = ok);
    }

    /// <summary>
    /// Places the template's own root rather than a child, so the card's lower-left corner is the
    /// origin for everything added to it.
    /// </summary>
    private static RectTransform Card(SceneObject obj, Vector2 size)
    {
        var card = InterfaceObjects.RectTransformOf(obj).Place(CardCentre, size);
        card.Fill(SandboxUi.Paper, 36f);
        return card;
    }

    private static void Header(RectTransform card, string title, Vector2 size)
    {
        var header = card.CreateElement("Header", r => r.Place(new Vector2(size.X / 2f, size.Y - 70f), new Vector2(size.X - 40f, 110f)));
        // Fill takes pointer events by default; the header is only decoration, so it gives them
        // up.
        header.Fill(CardHeader, 28f).RaycastTarget = false;
        // Positions count from the header's corner, 20 units in from the card's. On a popup the
        // text box ends at x 700 of the card, just short of the close button's left edge at 702.
        header.Label(title, 60f, Color.White, new Vector2((size.X - 40f) / 2f, 55f), new Vector2(size.X - 240f, 100f), bold: true);
    }
}
