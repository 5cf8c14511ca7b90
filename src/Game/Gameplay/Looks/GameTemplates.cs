using ConvoyRush.Engine;
using ConvoyRush.Game.Common;
using ConvoyRush.Game.Gameplay.Collisions;
using ConvoyRush.Game.Gameplay.Formation;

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

    /// <summary>What the template <see cref="Register"/> makes under <paramref name="name"/> is for; null for none it makes, or one no level field takes.</summary>
    public static TemplateKind? KindOf(string name)
    {
        if (LevelPieceLooks.KindOf(name) is { } piece)
            return piece;
        foreach (var type in Enum.GetValues<VehicleTypes>())
        {
            foreach (var segment in Enum.GetValues<SegmentKind>())
            {
                if (string.Equals(VehicleLooks.TemplateName(type, segment), name, StringComparison.Ordinal))
                {
                    return segment switch
                    {
                        SegmentKind.Front => TemplateKind.FrontSegment,
                        SegmentKind.Middle => TemplateKind.MiddleSegment,
                        _ => TemplateKind.BackSegment,
                    };
                }
            }
        }
        return null;
    }
}
