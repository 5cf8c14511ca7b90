/*
 * Checks how an upgrade button sells vehicle and income levels for coins, up to a level cap. Tests
 * set coins and levels on the shared PlayerData.Instance, build a button on the canvas and either
 * click it or call its handler directly. They then read back the player's data, the button's texts
 * and glow, and the Upgraded events gathered in _upgrades. Player values must be set before the
 * button is built, since its first texts and state come from them.
 */
using ConvoyRush.Engine.Interface;
using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Flow.Player;
using ConvoyRush.Game.Screens.Upgrades;
using UpgradeTypes = ConvoyRush.Game.Screens.Upgrades.UpgradeButtonElement.UpgradeTypes;

namespace ConvoyRush.Game.Tests.Screens;

/// <summary>
/// The player data and the Upgraded event are static, so these tests must not overlap with others
/// that use them; xUnit runs the classes of one collection one after another.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class UpgradeButtonTests : ScreensTest
{
    private readonly List<UpgradeTypes> _upgrades = [];

    public UpgradeButtonTests() => UpgradeButtonElement.Upgraded += _upgrades.Add;

    private static PlayerData Player => PlayerData.Instance;

    private static int LevelOf(UpgradeTypes type) => type == UpgradeTypes.Vehicle ? Player.VehicleLevel : Player.IncomeLevel;

    /// <summary>
    /// Resets the other upgrade's level to 1, so nothing carries over from an earlier test through
    /// the shared player data. The frame it runs lets the button settle its interactable state
    /// before the caller presses it.
    /// </summary>
    private UpgradeButtonElement Shown(UpgradeTypes type, int coins, int level = 1)
    {
        Player.CurrencyAmount = coins;
        Player.VehicleLevel = type == UpgradeTypes.Vehicle ? level : 1;
        Player.IncomeLevel = type == UpgradeTypes.Income ? level : 1;
        var button = UpgradeButtonBuilder.Create(Canvas.RectTransform, type);
        Host.Step();
        return button;
    }

    private void Press(UpgradeButtonElement button) => Click(button.Button!.RectTransform);

    /// <summary>
    /// The button's own check is stricter than the price: with exactly 100 coins it stays disabled,
    /// and 101 is the least that buys.
    /// </summary>
    [Theory]
    [InlineData(UpgradeTypes.Vehicle, 99, false)]
    [InlineData(UpgradeTypes.Vehicle, 100, false)]
    [InlineData(UpgradeTypes.Vehicle, 101, true)]
    [InlineData(UpgradeTypes.Income, 100, false)]
    [InlineData(UpgradeTypes.Income, 101, true)]
    public void A_press_buys_a_level_only_with_more_coins_than_the_price(UpgradeTypes type, int coins, bool buys)
    {
        var button = Shown(type, coins);
        Assert.Equal(buys, button.Button!.Interactable);

        Press(button);

        Assert.Equal(buys ? coins - 100 : coins, Player.CurrencyAmount);
        Assert.Equal(buys ? 2 : 1, LevelOf(type));
        Assert.Equal(buys ? new[] { type } : [], _upgrades);
        Assert.Equal(buys ? "LEVEL 2" : "LEVEL 1", button.LevelText!.Content);
        Assert.Equal("100", button.CostText!.Content);
        // One purchase from 101 leaves a single coin, which no longer buys anything.
        Host.Step();
        // The other rows end here disabled as well: they still hold 99 or 100 coins, neither of
        // which is more than the price.
        Assert.False(button.Button.Interactable);
    }

    [Fact]
    public void An_income_purchase_leaves_the_vehicle_level_alone()
    {
        var button = Shown(UpgradeTypes.Income, 500);
        Press(button);
        Assert.Equal((1, 2), (Player.VehicleLevel, Player.IncomeLevel));
    }

    /// <summary>
    /// Calling the handler directly skips the interactable check, and there the limit differs:
    /// exactly 100 coins buys a level and leaves 0, while 99 is refused.
    /// </summary>
    [Theory]
    [InlineData(99, false)]
    [InlineData(100, true)]
    public void A_press_that_reaches_the_handler_anyway_is_refused_only_below_the_price(int coins, bool buys)
    {
        var button = Shown(UpgradeTypes.Vehicle, coins);

        button.OnButtonClick();

        Assert.Equal(buys ? coins - 100 : coins, Player.CurrencyAmount);
        Assert.Equal(buys ? 2 : 1, Player.VehicleLevel);
        Assert.Equal(buys ? 1 : 0, _upgrades.Count);
    }

    [Fact]
    public void A_press_before_the_first_frame_still_costs_the_price()
    {
        Player.CurrencyAmount = 50;
        Player.VehicleLevel = 1;
        var button = UpgradeButtonBuilder.Create(Canvas.RectTransform, UpgradeTypes.Vehicle);

        // No frame has run since the button was built, so this shows the price is already known.
        // With a price still at zero, 50 coins would have bought a level.
        button.OnButtonClick();

        Assert.Equal((50, 1), (Player.CurrencyAmount, Player.VehicleLevel));
        Assert.Empty(_upgrades);
    }

    [Fact]
    public void Nine_purchases_from_level_one_reach_the_cap_and_the_button_stays_disabled()
    {
        var button = Shown(UpgradeTypes.Vehicle, 5000);
        // Nine purchases at a flat 100 coins take the level from 1 to 10 and the coins from 5000
        // to 4100. The frame after each press lets the button update before the next one.
        for (var i = 0; i < 9; i++)
        {
            Press(button);
            Host.Step();
        }

        Assert.Equal(GameConfig.MaxUpgradeLevel, Player.VehicleLevel);
        Assert.Equal(5000 - 900, Player.CurrencyAmount);
        Assert.Equal(9, _upgrades.Count);
        Assert.Equal("LEVEL 10", button.LevelText!.Content);
        Assert.Equal("MAX", button.CostText!.Content);
        Assert.True(button.IsMaxed);

        // Plenty of coins rules out price as the reason the button stays disabled; only the cap is
        // left.
        Player.CurrencyAmount = 100_000;
        Host.StepFrames(3);
        Assert.False(button.Button!.Interactable);
        Press(button);
        Assert.Equal((10, 100_000), (Player.VehicleLevel, Player.CurrencyAmount));
    }

    /// <summary>
    /// The level text shows the stored number even past the cap, so 14 is not cut down to 10. With
    /// 1000 coins in hand, only the cap can disable the button.
    /// </summary>
    [Theory]
    [InlineData(9, "LEVEL 9", "100", true)]
    [InlineData(10, "LEVEL 10", "MAX", false)]
    [InlineData(14, "LEVEL 14", "MAX", false)]
    public void A_stored_level_at_or_past_the_cap_shows_max_at_once(int level, string levelText, string costText, bool interactable)
    {
        var button = Shown(UpgradeTypes.Income, 1000, level);

        Assert.Equal(levelText, button.LevelText!.Content);
        Assert.Equal(costText, button.CostText!.Content);
        Assert.Equal(interactable, button.Button!.Interactable);
    }

    [Fact]
    public void The_texts_are_refreshed_each_time_the_panel_is_shown()
    {
        var panel = Canvas.CreateElement("UpgradePanel");
        Player.CurrencyAmount = 0;
        Player.VehicleLevel = 3;
        var button = UpgradeButtonBuilder.Create(panel, UpgradeTypes.Vehicle);
        Host.Step();
        Assert.Equal("LEVEL 3", button.LevelText!.Content);

        panel.SceneObject.SetActive(false);
        Player.VehicleLevel = 10;
        // Changing the level while the panel is hidden leaves the old text in place; showing the
        // panel again triggers the refresh.
        Assert.Equal("LEVEL 3", button.LevelText.Content);
        panel.SceneObject.SetActive(true);

        // No frame is stepped after the panel is shown, so the refresh must happen during
        // SetActive itself.
        Assert.Equal(("LEVEL 10", "MAX"), (button.LevelText.Content, button.CostText!.Content));
    }

    [Fact]
    public void The_glow_spins_for_one_second_after_a_purchase_and_hides_when_the_panel_closes()
    {
        var button = Shown(UpgradeTypes.Vehicle, 1000);
        var glow = button.Glow!.SceneObject;
        Assert.False(glow.ActiveSelf);

        Press(button);
        Assert.True(glow.ActiveSelf);
        var turned = glow.Transform.LocalRotation;
        Host.StepSeconds(0.5);
        Assert.True(glow.ActiveSelf);
        Assert.NotEqual(turned, glow.Transform.LocalRotation);
        // Brings the time since the purchase to 1.1 seconds, just past the one second spin.
        Host.StepSeconds(0.6);
        Assert.False(glow.ActiveSelf);

        Press(button);
        Assert.True(glow.ActiveSelf);
        button.Enabled = false;
        Assert.False(glow.ActiveSelf);
        // Enabling the button again must not resume the interrupted spin. The check comes 0.3
        // seconds later, when an uninterrupted spin would still be showing.
        button.Enabled = true;
        Host.StepSeconds(0.3);
        Assert.False(glow.ActiveSelf);
    }

    [Fact]
    public void An_authored_type_outside_the_enumeration_fails_the_refresh()
    {
        var button = Shown(UpgradeTypes.Vehicle, 0);
        // The value is cast in after a valid first frame, so the exception comes from the explicit
        // refresh and not from building the button.
        button.Type = (UpgradeTypes)7;
        Assert.Throws<InvalidOperationException>(button.UpdateUI);
    }
}
