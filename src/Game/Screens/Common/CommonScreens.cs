/*
 * Draws one popup and five overlays in code and makes them known to the navigation layers. Add is
 * the way in: it registers a builder under each template name with the world, then gives the popup
 * and overlay managers their pairs of content type and template. A builder takes a scene object,
 * stretches it over the screen, draws a card with the shared helpers, and adds the view component
 * to the root, handing over any buttons and texts that view works with. The class holds no
 * changing state itself.
 */
using System.Numerics;
using ConvoyRush.Engine;
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Game.Common;
using ConvoyRush.Game.Gameplay.Looks;
using ConvoyRush.Studio.Navigation;

namespace ConvoyRush.Game.Screens.Common;

/// <summary>
/// The studio's common screens as view templates: the update popup and the loading, no-internet,
/// ads-not-ready, tracking-consent and privacy-links overlays, each a card in the middle of the screen
/// with the dimming behind it.
/// </summary>
public static class CommonScreens
{
    /// <summary>The content type of the overlay with the terms and privacy links.</summary>
    public const string ConsentOverlay = "ConsentOverlay";

    public const string TermsUrl = "https://convoyrush.example/terms";
    public const string PrivacyUrl = "https://convoyrush.example/privacy";

    private static readonly Color Card = Palette.Hex("#F6F3EA");
    private static readonly Color Ink = Palette.Hex("#1F2330");
    private static readonly Color Header = Palette.Hex("#22385E");
    private static readonly Color Go = Palette.Hex("#3BB273");
    private static readonly Color GoRim = Palette.Hex("#1E7A4A");
    private static readonly Color Glow = Palette.Hex("#9BF2B8");

    /// <summary>
    /// One row per overlay feeds both RegisterTemplates and Add, so a new overlay needs a row here
    /// and a builder. The update view is kept out because it goes to the popup manager.
    /// </summary>
    private static IEnumerable<(string ContentType, string Template, Action<RectTransform> Build)> Overlays() =>
    [
        (CommonContentTypes.LoadingOverlay, "Common/LoadingOverlay", BuildLoading),
        (CommonContentTypes.NoInternetOverlay, "Common/NoInternetOverlay", BuildNoInternet),
        (AdContentTypes.AdsNotReadyOverlay, "Common/AdsNotReadyOverlay", BuildAdsNotReady),
        (CommonContentTypes.IDFAAuthorizationOverlay, "Common/IDFAAuthorizationOverlay", BuildTrackingPrompt),
        (ConsentOverlay, "Common/ConsentOverlay", BuildConsent),
    ];

    private const string UpdateTemplate = "Common/UpdateRequiredPopup";

    /// <summary>Registers the templates and adds the views to the layers; call while the interface is built, before the managers start.</summary>
    public static void Add(World world, Nav nav)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(nav);
        RegisterTemplates(world);
        // Both managers are checked before the first AddView, so a missing one leaves no view half
        // added. The templates are registered by then, and a repeated call skips them.
        var popups = nav.PopupManager ?? throw new InvalidOperationException("The navigation layers have no popup manager.");
        var overlays = nav.OverlayManager ?? throw new InvalidOperationException("The navigation layers have no overlay manager.");
        popups.AddView(CommonContentTypes.UpdateRequiredPopup, UpdateTemplate);
        foreach (var (contentType, template, _) in Overlays())
            overlays.AddView(contentType, template);
    }

    private static void RegisterTemplates(World world)
    {
        // This one name stands for all six templates, which are registered together. The check
        // covers templates only; Add still calls AddView each time it runs.
        if (world.Templates.Contains(UpdateTemplate))
            return;
        world.Templates.Register(UpdateTemplate, obj => BuildUpdate(Centred(obj)));
        // The loop variables are new on each pass, so each lambda keeps its own builder.
        foreach (var (_, template, build) in Overlays())
            world.Templates.Register(template, obj => build(Centred(obj)));
    }

    /// <summary>The view's own element: the whole screen, so the card sits in its middle at any aspect.</summary>
    private static RectTransform Centred(SceneObject obj)
    {
        var root = InterfaceObjects.RectTransformOf(obj);
        root.Stretch();
        return root;
    }

    /// <summary>
    /// UpdateRequiredPopup attaches its click handler in Awake and skips a null button, so OkButton
    /// has to be set by then or the button would do nothing.
    /// </summary>
    private static void BuildUpdate(RectTransform root)
    {
        var card = CardWithTitle(root, "UPDATE REQUIRED", new Vector2(900f, 700f));
        Body(card, "A new version of Convoy Rush is out. Update the game to keep playing.", new Vector2(0f, 40f), new Vector2(780f, 280f));
        var ok = ActionButton(card, "UPDATE", new Vector2(0f, -230f));
        root.Add<UpdateRequiredPopup>(p => p.OkButton = ok);
    }

    private static void BuildLoading(RectTransform root)
    {
        var card = root.Element("Card", Middle, Vector2.Zero, new Vector2(600f, 220f));
        card.Panel(Card, 40f, raycastTarget: true);
        card.Label("Text", "LOADING...", 64f, Ink, Middle, Vector2.Zero, new Vector2(560f, 120f));
        root.Add<LoadingOverlay>();
    }

    /// <summary>
    /// The card has no button: NoInternetOverlay closes itself when the connection status turns
    /// true, which is what the text promises.
    /// </summary>
    private static void BuildNoInternet(RectTransform root)
    {
        var card = CardWithTitle(root, "NO INTERNET", new Vector2(900f, 560f));
        Body(card, "Check your connection. This closes by itself once you are back online.", new Vector2(0f, -60f), new Vector2(780f, 280f));
        root.Add<NoInternetOverlay>();
    }

    private static void BuildAdsNotReady(RectTransform root)
    {
        var card = CardWithTitle(root, "NO VIDEO YET", new Vector2(900f, 640f));
        Body(card, "There is no video to watch right now. Try again in a moment.", new Vector2(0f, 20f), new Vector2(780f, 240f));
        var ok = ActionButton(card, "OK", new Vector2(0f, -200f));
        // AdsNotReadyOverlay has no code of its own, so the click is left to the close button
        // handling it inherits.
        root.Add<AdsNotReadyOverlay>(o => o.CloseButton = ok);
    }

    private static void BuildTrackingPrompt(RectTransform root)
    {
        var card = root.Element("Card", Middle, Vector2.Zero, new Vector2(920f, 1000f));
        card.Panel(Card, 48f, raycastTarget: true);
        var header = card.Label("Header", IDFAAuthorizationOverlay.DefaultHeader, 64f, Ink, Middle, new Vector2(0f, 300f), new Vector2(820f, 300f));
        header.Bold = false;
        var description = Body(card, IDFAAuthorizationOverlay.DefaultDescription, new Vector2(0f, 60f), new Vector2(820f, 160f));
        // Created before the button so that it lies behind it. Both share a centre, and 560 by 200
        // against 480 by 150 leaves a rim of 40 at each side and 25 above and below.
        var glow = card.Element("Glow", Middle, new Vector2(0f, -170f), new Vector2(560f, 200f)).Panel(Glow, 90f);
        var allow = ActionButton(card, "ALLOW", new Vector2(0f, -170f));
        var later = card.Label("Later", "LATER", 52f, new Color(0.35f, 0.38f, 0.45f), Middle, new Vector2(0f, -360f), new Vector2(400f, 100f));
        // The label itself serves as the button, with no panel under it, so the text must catch
        // the pointer for ZolButton to receive the press.
        later.RaycastTarget = true;
        var laterButton = later.RectTransform.Add<ZolButton>();
        root.Add<IDFAAuthorizationOverlay>(o =>
        {
            o.HeaderText = header;
            o.DescriptionText = description;
            o.AllowButton = allow;
            o.LaterButton = laterButton;
            o.GlowImage = glow;
        });
    }

    private static void BuildConsent(RectTransform root)
    {
        var card = CardWithTitle(root, "YOUR PRIVACY", new Vector2(900f, 760f));
        // ConsentOverlay looks up the link under the click in this text and passes it to the URL
        // opener, so the address inside each tag is what opens, not the visible words.
        var links = Body(card,
            $"By playing you agree to our <link=\"{TermsUrl}\"><color=#1F6FD1>Terms of Use</color></link> and our " +
            $"<link=\"{PrivacyUrl}\"><color=#1F6FD1>Privacy Policy</color></link>.",
            new Vector2(0f, 40f), new Vector2(780f, 300f));
        var ok = ActionButton(card, "OK", new Vector2(0f, -250f));
        root.Add<ConsentOverlay>(o =>
        {
            o.LinkText = links;
            o.CloseButton = ok;
        });
    }

    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>
    /// The band is anchored to the card's top edge, so it stays there at any card height. Widths
    /// follow the card: 900 gives a band of 860 and a title of 800. The card catches the pointer
    /// too, so presses between its controls do not fall through it.
    /// </summary>
    internal static RectTransform CardWithTitle(RectTransform root, string title, Vector2 size)
    {
        var card = root.Element("Card", Middle, Vector2.Zero, size);
        card.Panel(Card, 48f, raycastTarget: true);
        var band = card.Element("Header", new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(size.X - 40f, 120f));
        band.Panel(Header, 32f);
        band.Label("Title", title, 64f, Color.White, Middle, Vector2.Zero, new Vector2(size.X - 100f, 110f));
        return card;
    }

    private static Text Body(RectTransform card, string content, Vector2 position, Vector2 size)
    {
        var text = card.Label("Body", content, 48f, Ink, Middle, position, size);
        text.Bold = false;
        return text;
    }

    /// <summary>
    /// The image and ZolButton sit on the same object with the label as its child, so the press
    /// animation scales the whole button. The label text also becomes part of the object's name, as
    /// in "Button OK".
    /// </summary>
    private static ZolButton ActionButton(RectTransform card, string label, Vector2 position)
    {
        var rect = card.Element("Button " + label, Middle, position, new Vector2(480f, 150f));
        rect.Add<Image>(i => { i.Color = Go; i.CornerRadius = 48f; i.OutlineWidth = 8f; i.OutlineColor = GoRim; });
        rect.Label("Label", label, 64f, Color.White, Middle, Vector2.Zero, new Vector2(440f, 120f));
        return rect.Add<ZolButton>();
    }
}
