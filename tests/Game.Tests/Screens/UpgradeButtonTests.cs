using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Gameplay.Formation;
using ConvoyRush.Game.Screens;
using ConvoyRush.Game.Screens.Upgrades;
using ConvoyRush.Game.Tests.Gameplay;
using ConvoyRush.Game.Tests.Levels;

namespace ConvoyRush.Game.Tests.Screens;

[Collection(GameCollection.Name)]
public sealed class UpgradeButtonTests : LevelFixture
{
    private readonly GameHud _hud;

    public UpgradeButtonTests()
    {
        _hud = GameHud.Build(World);
        BuildLevel(LevelJson.With());
        _hud.UpgradePanel!.SetActive(true);
        Host.Step();
    }

    private UpgradeButtonElement Button(UpgradeButtonElement.UpgradeTypes type) =>
        _hud.UpgradePanel!.GetComponentsInChildren<UpgradeButtonElement>().Single(b => b.Type == type);

    [Theory]
    [InlineData(100, false)]
    [InlineData(101, true)]
    public void A_button_can_be_pressed_only_with_more_coins_than_the_price(int coins, bool interactable)
    {
        PlayerData.Instance.CurrencyAmount = coins;
        Host.Step();
        foreach (var type in new[] { UpgradeButtonElement.UpgradeTypes.Vehicle, UpgradeButtonElement.UpgradeTypes.Income })
            Assert.Equal(interactable, Button(type).Button!.Interactable);

        Button(UpgradeButtonElement.UpgradeTypes.Income).Button!.Press();
        Assert.Equal(interactable ? 1 : 100, PlayerData.Instance.CurrencyAmount);
    }

    [Fact]
    public void A_vehicle_purchase_adds_one_bike_at_once_and_an_income_purchase_only_its_level()
    {
        PlayerData.Instance.CurrencyAmount = 1000;
        Host.Step();
        var raised = new List<UpgradeButtonElement.UpgradeTypes>();
        UpgradeButtonElement.Upgraded += raised.Add;
        var bikes = Formation.VehicleConfigs.Single(c => c.Type == VehicleTypes.Bike).CurrentMiddles;

        Button(UpgradeButtonElement.UpgradeTypes.Vehicle).OnButtonClick();
        Assert.Equal(2, bikes.Count);
        Assert.Equal(2, PlayerData.Instance.VehicleLevel);
        Assert.Equal("LEVEL 2", Button(UpgradeButtonElement.UpgradeTypes.Vehicle).LevelText!.Content);

        Button(UpgradeButtonElement.UpgradeTypes.Income).OnButtonClick();
        Assert.Equal(2, bikes.Count);
        Assert.Equal(2, PlayerData.Instance.IncomeLevel);
        Assert.Equal(800, PlayerData.Instance.CurrencyAmount);
        Assert.Equal([UpgradeButtonElement.UpgradeTypes.Vehicle, UpgradeButtonElement.UpgradeTypes.Income], raised);
    }

    [Fact]
    public void Nine_purchases_reach_the_cap_after_which_the_button_shows_max_and_stays_off()
    {
        PlayerData.Instance.CurrencyAmount = 5000;
        var income = Button(UpgradeButtonElement.UpgradeTypes.Income);
        for (var i = 0; i < 9; i++)
        {
            Host.Step();
            income.Button!.Press();
        }
        Host.Step();

        Assert.Equal(GameConfig.MaxUpgradeLevel, PlayerData.Instance.IncomeLevel);
        Assert.Equal("LEVEL 10", income.LevelText!.Content);
        Assert.Equal("MAX", income.CostText!.Content);
        Assert.False(income.Button!.Interactable);
        Assert.True(income.IsMaxed);
        income.Button.Press();
        Assert.Equal(GameConfig.MaxUpgradeLevel, PlayerData.Instance.IncomeLevel);
        Assert.Equal(4100, PlayerData.Instance.CurrencyAmount);
    }

    [Fact]
    public void The_texts_are_refreshed_whenever_the_panel_is_shown_and_the_glow_spins_for_a_second()
    {
        _hud.UpgradePanel!.SetActive(false);
        PlayerData.Instance.VehicleLevel = 10;
        _hud.UpgradePanel.SetActive(true);
        var vehicle = Button(UpgradeButtonElement.UpgradeTypes.Vehicle);
        Assert.Equal("MAX", vehicle.CostText!.Content);
        Assert.Equal("LEVEL 10", vehicle.LevelText!.Content);

        PlayerData.Instance.CurrencyAmount = 500;
        var income = Button(UpgradeButtonElement.UpgradeTypes.Income);
        Assert.Equal("100", income.CostText!.Content);
        Host.Step();
        income.OnButtonClick();
        var glow = income.Glow!;
        Assert.True(glow.SceneObject.ActiveSelf);
        var turned = glow.Transform.LocalRotation;
        Host.StepSeconds(0.5);
        Assert.NotEqual(turned, glow.Transform.LocalRotation);
        Host.StepSeconds(0.6);
        Assert.False(glow.SceneObject.ActiveSelf);
    }
}
