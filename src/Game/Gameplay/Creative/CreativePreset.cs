using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Rendering;

namespace ConvoyRush.Game.Gameplay.Creative;

/// <summary>One look of the scenery for recording footage: the sky, the sea, the buildings and the fog plane.</summary>
internal sealed class CreativePreset
{
    public required Material SkyboxMaterial { get; init; }
    public required Material SeaMaterial { get; init; }

    /// <summary>Applied to every building mesh.</summary>
    public required Material BuildingMaterial { get; init; }

    /// <summary>Tint of the ground under the buildings.</summary>
    public required Color BuildingsGroundColor { get; init; }

    /// <summary>Carried with the look; the fog plane's material is what shows.</summary>
    public Color FogColor { get; init; }

    public required Material VerticalFogMaterial { get; init; }
    public bool HasBuildings { get; init; }
    public bool HasSea { get; init; }

    /// <summary>Carried with the look; the fog material is applied whatever its value.</summary>
    public bool HasFog { get; init; }
}
