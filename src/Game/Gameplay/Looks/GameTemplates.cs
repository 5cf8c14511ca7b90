using ConvoyRush.Engine;
using ConvoyRush.Game.Common;
using ConvoyRush.Game.Gameplay.Collisions;

namespace ConvoyRush.Game.Gameplay.Looks;

/// <summary>Sets a world up for the game's levels: the physics layers and every template a level file may name.</summary>
internal static class GameTemplates
{
    public static void Register(World world)
    {
        GameLayers.Configure(world);
        var palette = new Palette();
        VehicleLooks.Register(world, palette);
        LevelPieceLooks.Register(world, palette);
    }
}
