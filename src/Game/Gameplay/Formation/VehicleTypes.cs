namespace ConvoyRush.Game.Gameplay.Formation;

/// <summary>The four vehicle kinds of the column; the order is also the upgrade order.</summary>
public enum VehicleTypes
{
    Scooter = 0,
    Bike = 1,
    Car = 2,
    Plane = 3,
}
