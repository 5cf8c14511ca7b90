/*
 * Assembles the game-over screen's object tree under one root and hands the finished widgets to a
 * GameOverPanel. Build makes the shared parts first, then the plain group, then the coin burst,
 * which needs that group's position and the coin bar's icon, and last the ad group. Both groups
 * and the leaderboard are left inactive and no click listeners are attached; the panel's
 * InitializePanel does that for the layout it chooses.
 */
using System.Numerics;
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Game.Common;
using ConvoyRush.Game.Gameplay.Looks;
using ConvoyRush.Game.Leaderboard;
using ConvoyRush.Game.Screens.Hud;

namespace ConvoyRush.Game.Screens.GameOver;

/// <summary>
/// Builds the game-over panel from interface primitives: the banner with the coin bar that drops in
/// from above, the result line, the leaderboard, the earned amount with its coin burst and the claim
/// button (the plain layout), and the ad layout's multiplier strip, kept hidden as this game has no ads.
/// </summary>
internal static class GameOverPanelBuilder
{
    public const int CoinCount = 10;

    private static readonly Color Backdrop = new(0.06f, 0.09f, 0.16f, 0.86f);
    private static readonly Color Banner = Palette.Hex("#22385E");
    private static readonly Color Claim = Palette.Hex("#3BB273");
    private static readonly Color ClaimRim = Palette.Hex("#1E7A4A");
    private static readonly Color Gold = Palette.Hex("#FFD166");

    public static GameOverPanel Build(RectTransform root)
    {
        root.Panel(Backdrop, raycastTarget: true);

        var top = root.CreateElement("TopArea", r =>
        {
            // Anchored along the top edge over the full width: a SizeDelta x of zero adds nothing
            // to the parent's width. The height of 225 must match TopAreaHiddenPosition, or a
            // taller banner would still show its lower edge while hidden.
            r.AnchorMin = new Vector2(0f, 1f);
            r.AnchorMax = new Vector2(1f, 1f);
            r.Pivot = new Vector2(0.5f, 1f);
            r.SizeDelta = new Vector2(0f, 225f);
            r.AnchoredPosition = GameOverPanel.TopAreaHiddenPosition;
        });
        top.Panel(Banner);
        // The icon is returned as well because it is the point the flying coins head for.
        var (coinBar, coinIcon) = CoinBarBuilder.Create(top, new Vector2(-190f, -112f));

        var result = root.Label("Result", "", 110f, Color.White, new Vector2(0.5f, 0.5f), new Vector2(0f, 590f), new Vector2(1000f, 260f));
        var table = LeaderboardBuilder.Create(root, new Vector2(0f, 50f));
        table.SceneObject.SetActive(false);

        var plain = BuildPlainGroup(root);
        var movingCoin = BuildCoinBurst(root, plain.EarnedAmountArea, coinIcon);
        var (ad, fields, reject, multiplied) = BuildAdGroup(root);

        // AdsAvailable is not set here, so it keeps its default of false and the plain layout is
        // used unless that changes before the first opening.
        return root.Add<GameOverPanel>(p =>
        {
            p.TopArea = top;
            // This is the bar's rectangle, which the panel scales, not the CurrencyElement
            // component that counts the coins.
            p.CurrencyElement = InterfaceObjects.RectTransformOf(coinBar.SceneObject);
            p.LevelCompleteMessage = result;
            p.LeaderboardTableElement = table;
            p.MovingCoin = movingCoin;
            p.UiGroupWithNoAd = plain;
            p.UiGroupWithAd = ad;
            p.MultiplierFields = fields;
            p.RejectButton = reject;
            p.MultipliedAmountText = multiplied;
        });
    }

    private static GameOverPanel.NonAdGroup BuildPlainGroup(RectTransform root)
    {
        var group = root.CreateElement("PlainGroup", r => r.Stretch());
        var earned = group.Element("EarnedAmount", new Vector2(0.5f, 0.5f), new Vector2(0f, -590f), new Vector2(520f, 130f));
        earned.Panel(new Color(0f, 0f, 0f, 0.35f), 65f);
        earned.Element("Coin", new Vector2(0f, 0.5f), new Vector2(80f, 0f), new Vector2(84f, 84f)).Panel(Gold).Sprite = "coin";
        var amount = earned.Label("Amount", "+0", 80f, Color.White, new Vector2(0.5f, 0.5f), new Vector2(40f, 0f), new Vector2(380f, 110f));
        var claim = ClaimButton(group, "CLAIM", new Vector2(0f, -790f));
        group.SceneObject.SetActive(false);
        return new GameOverPanel.NonAdGroup(earned, group.SceneObject, claim, amount);
    }

    private static MovingCoinAnimator BuildCoinBurst(RectTransform root, RectTransform origin, RectTransform target)
    {
        // The burst hangs from the root rather than the plain group, yet can reuse the earned
        // amount's anchored position, since that group is stretched over the root and both
        // elements are anchored at the centre.
        var burst = root.Element("CoinBurst", new Vector2(0.5f, 0.5f), origin.AnchoredPosition, new Vector2(10f, 10f));
        var coins = new List<RectTransform>();
        for (var i = 0; i < CoinCount; i++)
        {
            var coin = burst.Element("Coin" + i, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(72f, 72f));
            coin.Panel(Gold).Sprite = "coin";
            coins.Add(coin);
        }
        return burst.Add<MovingCoinAnimator>(m =>
        {
            m.Coins = coins;
            m.TargetPosition = target;
        });
    }

    private static (GameOverPanel.AdGroup, List<GameOverPanel.MultiplierField>, Button, Text) BuildAdGroup(RectTransform root)
    {
        var group = root.CreateElement("AdGroup", r => r.Stretch());
        var strip = group.Element("MultiplierArea", new Vector2(0.5f, 0.5f), new Vector2(0f, -470f), new Vector2(900f, 90f));
        int[] values = [2, 3, 5, 3, 2];
        var fields = new List<GameOverPanel.MultiplierField>();
        for (var i = 0; i < values.Length; i++)
        {
            // Fields sit 180 apart around the middle one: index 0 lands at −360, index 2 at 0 and
            // index 4 at 360. A width of 176 leaves a gap of 4. The offset of 2 fits five values,
            // so another count needs a new offset, strip width and gauge ends.
            var field = strip.Element("Field" + i, new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 180f, 0f), new Vector2(176f, 90f));
            field.Panel(i == 2 ? Gold : Palette.Hex("#F4A259"), 12f);
            // Left blank until InitializePanel writes the multiplier, such as x3, from the field's
            // value.
            var text = field.Label("Text", "", 48f, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170f, 80f));
            fields.Add(new GameOverPanel.MultiplierField(field, text, values[i]));
        }
        // Zero-sized markers for the two ends of the 900-wide strip. They share the needle's
        // parent and anchor because the panel copies their anchored positions to it.
        var start = strip.Element("GaugeStart", new Vector2(0.5f, 0.5f), new Vector2(-450f, 70f), Vector2.Zero);
        var end = strip.Element("GaugeEnd", new Vector2(0.5f, 0.5f), new Vector2(450f, 70f), Vector2.Zero);
        var needle = strip.Element("Gauge", new Vector2(0.5f, 0.5f), start.AnchoredPosition, new Vector2(24f, 60f));
        needle.Panel(Color.White, 6f).Sprite = "arrow-down";
        var earned = group.Element("EarnedAmount", new Vector2(0.5f, 0.5f), new Vector2(0f, -610f), new Vector2(520f, 120f));
        var amount = earned.Label("Amount", "+0", 72f, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500f, 110f));
        var multiplied = group.Label("Multiplied", "", 56f, Gold, new Vector2(0.5f, 0.5f), new Vector2(0f, -690f), new Vector2(500f, 80f));
        var claim = ClaimButton(group, "CLAIM", new Vector2(0f, -790f));
        var reject = group.Label("Reject", "NO THANKS", 44f, new Color(1f, 1f, 1f, 0.8f), new Vector2(0.5f, 0.5f), new Vector2(0f, -900f), new Vector2(400f, 70f));
        // The button sits on the label itself, so the text has to receive pointer hits for it to
        // be pressed.
        reject.RaycastTarget = true;
        var rejectButton = reject.RectTransform.Add<Button>();
        group.SceneObject.SetActive(false);
        var ad = new GameOverPanel.AdGroup(strip, earned, group.SceneObject, amount, claim, needle, start, end);
        return (ad, fields, rejectButton, multiplied);
    }

    /// <summary>
    /// Both layouts use this, at the same position. The button is returned without a listener, as
    /// its action depends on the layout chosen.
    /// </summary>
    private static Button ClaimButton(RectTransform parent, string label, Vector2 position)
    {
        var rect = parent.Element("Claim", new Vector2(0.5f, 0.5f), position, new Vector2(460f, 150f));
        rect.Add<Image>(i => { i.Color = Claim; i.CornerRadius = 48f; i.OutlineWidth = 8f; i.OutlineColor = ClaimRim; });
        rect.Label("Label", label, 72f, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440f, 120f));
        return rect.Add<Button>();
    }
}
