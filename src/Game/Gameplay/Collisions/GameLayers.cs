using ConvoyRush.Engine;

namespace ConvoyRush.Game.Gameplay.Collisions;

/// <summary>
/// The physics layers of a level. The formation's segments ride on "Vehicle"; loose parts lie on
/// "Collectible", which meets only "Vehicle", so a loose part is never hit by an obstacle or taken
/// by a deposit and two loose parts never collect each other. Riding segments do not contact one another.
/// A part handed to a deposit lies on "Deposited", which meets nothing: it no longer rides in the column,
/// so it must not collect loose parts.
/// </summary>
internal static class GameLayers
{
    public const string Vehicle = "Vehicle";
    public const string Collectible = "Collectible";
    public const string Deposited = "Deposited";
    public const string Obstacle = "Obstacle";
    public const string Deposit = "Deposit";
    public const string Upgrade = "Upgrade";
    public const string Finish = "Finish";

    /// <summary>Names the layers and sets which of them meet.</summary>
    public static void Configure(World world)
    {
        string[] all = [Vehicle, Collectible, Deposited, Obstacle, Deposit, Upgrade, Finish];
        foreach (var layer in all)
            world.Layers.IndexOf(layer);
        var physics = world.Physics;
        physics.SetLayersInteract(Vehicle, Vehicle, false);
        foreach (var layer in all)
        {
            if (layer != Vehicle)
                physics.SetLayersInteract(Collectible, layer, false);
            physics.SetLayersInteract(Deposited, layer, false);
        }
        // Only segments touch the level's furniture; the furniture never touches itself.
        string[] furniture = [Obstacle, Deposit, Upgrade, Finish];
        foreach (var a in furniture)
        {
            foreach (var b in furniture)
                physics.SetLayersInteract(a, b, false);
        }
    }
}
