/*
 * Turns the registered debug options into an overlay template and wires that overlay into a scene.
 * Add runs while the interface is built: it registers Build under the template name, ties that
 * template to the panel's content type and creates the object that listens for the key. Build
 * reads the option entries and lays out the card from top to bottom, and Row makes the controls
 * for one entry. The finished rows and the message line are handed to DebugPanelOverlay, which
 * fills in values and handles the clicks.
 */
using System.Numerics;
using ConvoyRush.Engine;
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Game.Common;
using ConvoyRush.Game.Gameplay.Looks;
using ConvoyRush.Game.Screens;
using ConvoyRush.Game.Screens.Common;
using ConvoyRush.Studio.Navigation;

namespace ConvoyRush.Game.Devtools;

/// <summary>
/// Builds the debug panel from the registered options and puts it, with the F1 key that opens and
/// closes it, into a scene. A scene built without it has no panel to open.
/// </summary>
public static class DebugPanelBuilder
{
    public const string Template = "Devtools/DebugPanel";

    public static readonly Color Backdrop = Palette.Hex("#101725");
    public static readonly Color Accent = Palette.Hex("#FFB703");

    /// <summary>
    /// Leaves a margin of 30 on each side of the 1040 wide card.
    /// </summary>
    private const float Width = 980f;
    private const float RowHeight = 100f;
    private const float HeaderHeight = 74f;
    private static readonly Color Face = Palette.Hex("#2C3E63");
    private static readonly Color Ink = new(0.93f, 0.95f, 1f);

    /// <summary>Adds the panel to the overlay manager and the F1 key to the scene; call while the interface is built.</summary>
    public static void Add(World world, Nav nav)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(nav);
        // The template may already be registered in this world, so it is registered once, while
        // the view and key below are added on each call.
        if (!world.Templates.Contains(Template))
            world.Templates.Register(Template, Build);
        var overlays = nav.OverlayManager ?? throw new InvalidOperationException("The navigation layers have no overlay manager.");
        overlays.AddView(DebugPanel.ContentType, Template);
        // The key sits on an object of its own, outside the panel, because it must also react
        // while the panel is closed.
        world.CreateObject("Debug Panel Key").AddComponent<DebugPanelToggle>();
    }

    private static void Build(SceneObject obj)
    {
        var root = InterfaceObjects.RectTransformOf(obj);
        root.Stretch();
        // Options are read when Build runs; an object registered after that gets no row in this
        // panel.
        var entries = DebugEntry.Of(DebugPanel.Options);
        var categories = entries.Select(e => e.Category).Distinct().Count();
        // Must match the steps of y below: 170 for the title, 130 for the message. Two categories
        // with five entries give 170 + 148 + 500 + 130 = 948.
        var height = 170f + categories * HeaderHeight + entries.Count * RowHeight + 130f;
        var card = root.Element("Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1040f, height));
        card.Panel(Backdrop with { A = 0.96f }, 36f, raycastTarget: true);
        var top = new Vector2(0.5f, 1f);
        card.Label("Title", "DEBUG OPTIONS", 64f, Accent, top, new Vector2(-120f, -80f), new Vector2(700f, 90f));
        card.Label("Hint", "F1 closes", 36f, Ink, top, new Vector2(370f, -80f), new Vector2(220f, 60f)).Bold = false;

        var overlay = root.Add<DebugPanelOverlay>();
        var y = -170f;
        string? category = null;
        foreach (var entry in entries)
        {
            // Relies on DebugEntry.Of keeping each category together; a split category would get a
            // second header that the card height doesn't count.
            if (entry.Category != category)
            {
                category = entry.Category;
                card.Label("Category " + category, category.ToUpperInvariant(), 40f, Accent, top, new Vector2(0f, y - HeaderHeight / 2f), new Vector2(Width, HeaderHeight - 10f))
                    .Alignment = TextAlignment.MiddleLeft;
                y -= HeaderHeight;
            }
            overlay.Rows.Add(Row(card, overlay, entry, new Vector2(0f, y - RowHeight / 2f)));
            y -= RowHeight;
        }
        var message = card.Label("Message", "", 36f, DebugPanelOverlay.MessageColor, top, new Vector2(0f, y - 65f), new Vector2(Width, 110f));
        message.Bold = false;
        overlay.Message = message;
    }

    private static DebugRow Row(RectTransform card, DebugPanelOverlay overlay, DebugEntry entry, Vector2 centre)
    {
        var row = card.Element("Row " + entry.Name, new Vector2(0.5f, 1f), centre, new Vector2(Width, RowHeight - 10f));
        var middle = new Vector2(0.5f, 0.5f);
        if (entry.Kind == DebugEntryKind.Button)
        {
            var (button, label) = Button(row, entry.Name, middle, Vector2.Zero, new Vector2(Width, RowHeight - 14f));
            var buttonRow = new DebugRow(entry, null, label) { Button = button };
            // Captures the same row object that is returned, since the overlay compares rows by
            // reference to recognise the second press of a confirmation.
            button.OnClick.AddListener(() => overlay.Press(buttonRow));
            return buttonRow;
        }
        var name = row.Label("Name", entry.Name, 38f, Ink, middle, new Vector2(-300f, 0f), new Vector2(360f, RowHeight - 14f));
        name.Alignment = TextAlignment.MiddleLeft;
        // A number without a setter is shown as plain text, because TrySetNumber throws for it.
        if (entry.Kind == DebugEntryKind.Text || entry.IsReadOnly)
        {
            var value = row.Label("Value", "", 32f, Ink, middle, new Vector2(190f, 0f), new Vector2(600f, RowHeight - 14f));
            value.Bold = false;
            value.Alignment = TextAlignment.MiddleLeft;
            return new DebugRow(entry, value, null);
        }
        var (minus, _) = Button(row, "-", middle, new Vector2(-40f, 0f), new Vector2(100f, RowHeight - 14f));
        // The button's own label becomes the row's value, so it starts empty and the overlay
        // writes the number or the typed digits into it.
        var (field, number) = Button(row, "", middle, new Vector2(170f, 0f), new Vector2(300f, RowHeight - 14f), Palette.Hex("#0B1220"));
        var (plus, _) = Button(row, "+", middle, new Vector2(380f, 0f), new Vector2(100f, RowHeight - 14f));
        var numberRow = new DebugRow(entry, number, null) { Button = field, Minus = minus, Plus = plus };
        minus.OnClick.AddListener(() => overlay.Step(numberRow, -1));
        plus.OnClick.AddListener(() => overlay.Step(numberRow, +1));
        field.OnClick.AddListener(() => overlay.Focus(numberRow));
        return numberRow;
    }

    private static (ZolButton Button, Text Label) Button(RectTransform row, string text, Vector2 anchor, Vector2 position, Vector2 size, Color? face = null)
    {
        var rect = row.Element("Button " + text, anchor, position, size);
        rect.Panel(face ?? Face, 18f, raycastTarget: true);
        var label = rect.Label("Label", text, 38f, Ink, new Vector2(0.5f, 0.5f), Vector2.Zero, size - new Vector2(16f, 8f));
        return (rect.Add<ZolButton>(), label);
    }
}
