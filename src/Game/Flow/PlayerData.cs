namespace ConvoyRush.Game.Flow;

// Local stand-in until the player data lands in main; removed then.
public sealed class PlayerData
{
    public static PlayerData Instance { get; } = new();

    public int CurrencyAmount
    {
        get => _currency;
        set => _currency = Math.Max(0, value);
    }

    public int VehicleLevel { get; set; } = 1;

    public int IncomeLevel { get; set; } = 1;

    private int _currency;
}
