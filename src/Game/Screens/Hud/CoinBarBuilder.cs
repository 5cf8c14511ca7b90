using System.Numerics;
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Game.Common;
using ConvoyRush.Game.Gameplay.Looks;

namespace ConvoyRush.Game.Screens.Hud;

/// <summary>Builds the coin bar of a panel: a dark pill with a coin icon and the short amount, driven by a <see cref="CurrencyElement"/>.</summary>
internal static class CoinBarBuilder
{
    public static readonly Color CoinColor = Palette.Hex("#FFD166");

    /// <summary>The bar's dark backing, shared by the HUD's level number.</summary>
    public static readonly Color BarColor = new(0f, 0f, 0f, 0.45f);

    /// <summary>The bar at the top right of <paramref name="parent"/>, and its coin icon (where flying coins land).</summary>
    public static (CurrencyElement Element, RectTransform Coin) Create(RectTransform parent, Vector2 position)
    {
        var bar = parent.Element("CoinBar", new Vector2(1f, 1f), position, new Vector2(300f, 96f));
        bar.Panel(BarColor, 48f);
        var coin = bar.Element("Coin", new Vector2(0f, 0.5f), new Vector2(50f, 0f), new Vector2(64f, 64f));
        coin.Panel(CoinColor, 0f).Sprite = "coin";
        var amount = bar.Label("Amount", "0", 48f, Color.White, new Vector2(0.5f, 0.5f), new Vector2(30f, 0f), new Vector2(200f, 80f));
        var element = bar.Add<CurrencyElement>(c =>
        {
            c.CurrencyText = amount;
            c.CoinContainer = bar;
        });
        return (element, coin);
    }
}
