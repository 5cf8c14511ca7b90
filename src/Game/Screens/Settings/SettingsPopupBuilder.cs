/*
 * Builds the settings popup in code and connects it to the popup manager by name. Add stores Build
 * as a template and ties the popup's name to it, and a press on the button made by Gear asks for
 * that same name. Build lays out the card, gets three switches from Row and hands them to a
 * SettingsPopup component, which attaches the click listeners and refreshes the switches on
 * opening. Add has to have run before the gear is pressed, though not before it is built.
 */
using System.Numerics;
using ConvoyRush.Engine;
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Game.Common;
using ConvoyRush.Game.Screens.Common;
using ConvoyRush.Studio.Navigation;

namespace ConvoyRush.Game.Screens.Settings;

/// <summary>The settings popup as a view template of the popup manager, and the gear on the HUD that opens it.</summary>
internal static class SettingsPopupBuilder
{
    private const string Template = "Game/SettingsPopup";
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 CardSize = new(900f, 780f);
    private static readonly Color Ink = Palette.Hex("#1F2330");
    private static readonly Color Close = Palette.Hex("#E85A4F");
    private static readonly Color GearFace = new(0.09f, 0.14f, 0.23f, 0.85f);

    /// <summary>
    /// Registers the template and adds the popup to the popup manager; it may not be asked for twice
    /// while it shows or waits. Call while the interface is built, before the managers start.
    /// </summary>
    public static void Add(World world, Nav nav)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(nav);
        // A template already registered in this world is kept, so a repeated call does not
        // register the key again.
        if (!world.Templates.Contains(Template))
            world.Templates.Register(Template, obj => Build(InterfaceObjects.RectTransformOf(obj)));
        var popups = nav.PopupManager ?? throw new InvalidOperationException("The navigation layers have no popup manager.");
        popups.AddView(SettingsPopup.Name, Template);
        if (!popups.NoDuplicateList.Contains(SettingsPopup.Name))
            popups.NoDuplicateList.Add(SettingsPopup.Name);
    }

    /// <summary>The gear: a round button with three sliders on it, which asks for the settings popup.</summary>
    public static Button Gear(RectTransform parent, Vector2 position)
    {
        var gear = parent.Element("Settings", Middle, position, new Vector2(150f, 150f));
        gear.Panel(GearFace, 75f, raycastTarget: true);
        for (var i = 0; i < 3; i++)
        {
            // Rows run from top to bottom at 36, 0 and -36; the middle knob sits 20 to the right
            // and the other two 20 to the left.
            var y = 36f - 36f * i;
            gear.Element("Slider", Middle, new Vector2(0f, y), new Vector2(84f, 10f)).Panel(Color.White, 5f);
            gear.Element("Knob", Middle, new Vector2(i == 1 ? 20f : -20f, y), new Vector2(26f, 26f)).Panel(Color.White, 13f);
        }
        var button = gear.Add<ZolButton>();
        // The lambda captures nothing and reads Nav.Popup only when pressed.
        button.OnClick.AddListener(static () => Nav.Popup.Register(SettingsPopup.Name, NavigationType.Stack));
        return button;
    }

    private static void Build(RectTransform root)
    {
        root.Stretch();
        var card = CommonScreens.CardWithTitle(root, "SETTINGS", CardSize);
        var effects = Row(card, "SOUND EFFECTS", 140f);
        var music = Row(card, "MUSIC", -50f);
        var vibration = Row(card, "VIBRATION", -240f);
        // Derived from the card size, here (390, 330) from the middle, so the button follows the
        // corner if the card is resized; the row heights above are fixed numbers and do not.
        var close = card.Element("Close", Middle, new Vector2(CardSize.X / 2f - 60f, CardSize.Y / 2f - 60f), new Vector2(110f, 110f));
        close.Panel(Close, 55f, raycastTarget: true);
        close.Label("X", "X", 64f, Color.White, Middle, Vector2.Zero, new Vector2(100f, 100f));
        var closeButton = close.Add<ZolButton>();
        // SettingsPopup.Awake attaches its listeners through these properties and silently skips a
        // null switch, so a row left out here would show but do nothing.
        root.Add<SettingsPopup>(p =>
        {
            p.Effects = effects;
            p.Music = music;
            p.Vibration = vibration;
            p.CloseButton = closeButton;
        });
    }

    private static SettingsSwitch Row(RectTransform card, string name, float y)
    {
        var label = card.Label(name, name, 56f, Ink, Middle, new Vector2(-150f, y), new Vector2(500f, 110f));
        label.Alignment = TextAlignment.MiddleLeft;
        var pill = card.Element(name + " Switch", Middle, new Vector2(250f, y), new Vector2(240f, 120f));
        // Grey and "OFF" are only the starting look: SettingsPopup.Open calls Refresh, which sets
        // both from the stored setting.
        var face = pill.Panel(SettingsSwitch.OffColor, 60f, raycastTarget: true);
        var state = pill.Label("State", "OFF", 56f, Color.White, Middle, Vector2.Zero, new Vector2(220f, 110f));
        return new SettingsSwitch(pill.Add<ZolButton>(), face, state);
    }
}
