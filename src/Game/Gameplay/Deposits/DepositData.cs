using ConvoyRush.Game.Gameplay.Formation;

namespace ConvoyRush.Game.Gameplay.Deposits;

/// <summary>How many parts of one vehicle type are held.</summary>
internal sealed class DepositData(VehicleTypes type, int count = 0)
{
    public VehicleTypes Type { get; } = type;
    public int Count { get; set; } = count;
}
