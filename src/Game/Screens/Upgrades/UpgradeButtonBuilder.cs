/*
 * Assembles an upgrade button as a tree of elements and hands its live parts to an
 * UpgradeButtonElement, which runs it from then on. Create builds from the back forwards, first
 * the glow, then the face with its texts and price band, and adds the component last, when the
 * references it needs exist. The nested callbacks fill local variables that the later steps read,
 * so the order of the steps matters.
 */
using System.Numerics;
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Interface;

namespace ConvoyRush.Game.Screens.Upgrades;

/// <summary>
/// Builds the look of one upgrade button from interface primitives: a glow square behind a rounded
/// button that carries a title, the level text and the price with a coin.
/// </summary>
internal static class UpgradeButtonBuilder
{
    /// <summary>Width and height of a whole button, in reference units.</summary>
    public static readonly Vector2 Size = new(300f, 340f);

    private static readonly Color Face = new(0.16f, 0.47f, 0.93f);
    private static readonly Color Rim = new(0.06f, 0.2f, 0.5f);
    private static readonly Color GlowColor = new(1f, 0.88f, 0.3f, 0.75f);
    private static readonly Color CoinColor = new(1f, 0.8f, 0.1f);
    private static readonly Color PriceBand = new(0f, 0f, 0f, 0.25f);

    /// <summary>
    /// Creates a button that sells <paramref name="type"/> under <paramref name="parent"/>, centred on
    /// its anchor at <paramref name="anchoredPosition"/>; <paramref name="title"/> replaces the upgrade's name on top.
    /// </summary>
    public static UpgradeButtonElement Create(RectTransform parent, UpgradeButtonElement.UpgradeTypes type,
        Vector2 anchoredPosition = default, string? title = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        UpgradeButtonElement element = null!;
        parent.CreateElement("UpgradeButton" + type, root =>
        {
            root.SizeDelta = Size;
            root.AnchoredPosition = anchoredPosition;

            var glow = root.CreateElement("Glow", g =>
            {
                // A square of 340 + 40 = 380 units, so it shows 20 units above and below the
                // button and 40 at either side.
                g.SizeDelta = new Vector2(Size.Y + 40f);
                g.Add<Image>(i => { i.Color = GlowColor; i.CornerRadius = 40f; i.RaycastTarget = false; });
            });

            Text level = null!, cost = null!;
            Button button = null!;
            root.CreateElement("Button", b =>
            {
                b.Stretch();
                // The one image here that leaves RaycastTarget alone; the glow, band, coin and
                // labels switch it off so that they do not take presses meant for the button.
                b.Add<Image>(i => { i.Color = Face; i.CornerRadius = 36f; i.OutlineWidth = 6f; i.OutlineColor = Rim; });
                button = b.Add<Button>();
                // Disabled until the first frame has compared the coins with the price.
                button.Interactable = false;

                Label(b, "Title", new Vector2(0f, 110f), 44f, title ?? TitleOf(type));
                // Starts empty, as does the cost, because UpdateUI writes both texts from the
                // stored level.
                level = Label(b, "Level", new Vector2(0f, 30f), 52f, "");
                b.CreateElement("PriceBand", band =>
                {
                    band.AnchorMin = new Vector2(0f, 0f);
                    band.AnchorMax = new Vector2(1f, 0f);
                    band.Pivot = new Vector2(0.5f, 0f);
                    // With anchors spanning the parent's width, a negative width is an inset: 300
                    // - 24 = 276 units, 12 free on each side. The height does not stretch, so it
                    // is a plain 96.
                    band.SizeDelta = new Vector2(-24f, 96f);
                    band.AnchoredPosition = new Vector2(0f, 16f);
                    band.Add<Image>(i => { i.Color = PriceBand; i.CornerRadius = 28f; i.RaycastTarget = false; });
                    band.CreateElement("Coin", coin =>
                    {
                        coin.SizeDelta = new Vector2(56f);
                        coin.AnchoredPosition = new Vector2(-70f, 0f);
                        coin.Add<Image>(i => { i.Color = CoinColor; i.CornerRadius = 28f; i.OutlineWidth = 4f; i.OutlineColor = Rim; i.RaycastTarget = false; });
                    });
                    cost = Label(band, "Cost", new Vector2(30f, 0f), 48f, "");
                });
            });

            element = root.Add<UpgradeButtonElement>(e =>
            {
                // The type decides which stored level the component reads and raises.
                e.Type = type;
                // The setter also subscribes the component's click handler, so no listener is
                // added here.
                e.Button = button;
                e.LevelText = level;
                e.CostText = cost;
                e.Glow = glow;
            });
        });
        return element;
    }

    private static string TitleOf(UpgradeButtonElement.UpgradeTypes type) => type switch
    {
        UpgradeButtonElement.UpgradeTypes.Vehicle => "VEHICLE",
        UpgradeButtonElement.UpgradeTypes.Income => "INCOME",
        _ => type.ToString().ToUpperInvariant(),
    };

    private static Text Label(RectTransform parent, string name, Vector2 position, float fontSize, string content)
    {
        Text text = null!;
        parent.CreateElement(name, t =>
        {
            // The width comes from the whole button, 300 - 40 = 260 units, whatever the parent is,
            // and the height follows the font: 44 gives 61.6.
            t.SizeDelta = new Vector2(Size.X - 40f, fontSize * 1.4f);
            t.AnchoredPosition = position;
            text = t.Add<Text>(x =>
            {
                x.Content = content;
                x.FontSize = fontSize;
                x.Bold = true;
                x.RaycastTarget = false;
            });
        });
        return text;
    }
}
