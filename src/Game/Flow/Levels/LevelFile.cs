using System.Numerics;
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Tweening;
using ConvoyRush.Game.Gameplay.Collisions;
using ConvoyRush.Game.Gameplay.Formation;

namespace ConvoyRush.Game.Flow.Levels;

/// <summary>
/// One level as written in its file (the format is described in assets/Levels/README.md). Values
/// that may be left out carry their defaults here; the ones that must be given are nullable until
/// <see cref="LevelLoader"/> has checked them, after which they are always set.
/// Positions are in level space: X to the right, Y up, Z along the road from the start.
/// </summary>
internal sealed class LevelFile
{
    public SkySettings? Sky { get; init; }
    public RoadSettings Road { get; init; } = new();
    public FormationSettings? Formation { get; init; }
    public List<LoosePartEntry> Parts { get; init; } = [];
    public List<ObstacleEntry> Obstacles { get; init; } = [];
    public List<DepositEntry> Deposits { get; init; } = [];
    public List<GateEntry> Gates { get; init; } = [];
    public FinishSettings? Finish { get; init; }
}

internal sealed class SkySettings
{
    public Color? Top { get; init; }
    public Color? Bottom { get; init; }
}

internal sealed class RoadSettings
{
    /// <summary>Full width of the drivable road; the column steers within ±8 of the middle.</summary>
    public float Width { get; init; } = 20f;
    public Color Color { get; init; } = new(0.36f, 0.38f, 0.42f);
    public Color EdgeColor { get; init; } = new(0.95f, 0.95f, 0.95f);
    public Color GroundColor { get; init; } = new(0.45f, 0.72f, 0.38f);

    /// <summary>Seeds the placement of the scenery beside the road.</summary>
    public int ScenerySeed { get; init; } = 1;
}

internal sealed class FormationSettings
{
    /// <summary>Vehicles in column order, starting at the root.</summary>
    public List<VehicleEntry> Vehicles { get; init; } = [];
    public float SmoothTime { get; init; } = 0.03f;
    public float Speed { get; init; } = 20f;
    public float MoveRange { get; init; } = 8f;
    public float InputSensitivity { get; init; } = 22f;
}

internal sealed class VehicleEntry
{
    public VehicleTypes? Type { get; init; }
    public string? Front { get; init; }
    public string? Middle { get; init; }
    public string? Back { get; init; }
    public float OffsetBack { get; init; } = 1f;
    public float OffsetFront { get; init; } = 1f;
}

/// <summary>A loose part, or a row of <see cref="Count"/> of them <see cref="Step"/> apart.</summary>
internal sealed class LoosePartEntry
{
    public VehicleTypes? Type { get; init; }
    public Vector3? Position { get; init; }
    public int Count { get; init; } = 1;
    public Vector3 Step { get; init; } = new(0f, 0f, 3f);
}

internal sealed class ObstacleEntry
{
    public string? Template { get; init; }
    public Vector3? Position { get; init; }
    public ObstacleType Type { get; init; } = ObstacleType.Static;

    /// <summary>The far end of a dynamic obstacle's shuttle; the near end is <see cref="Position"/>.</summary>
    public Vector3? SecondPosition { get; init; }
    public float Duration { get; init; }
    public Ease Ease { get; init; } = Ease.Linear;
    public bool Destroys { get; init; } = true;
}

internal sealed class DepositEntry
{
    public string Template { get; init; } = "Deposit";
    public Vector3? Position { get; init; }
    public int BankLimit { get; init; } = 10;

    /// <summary>Landing spots relative to the deposit, used in order; a grid is laid out when left out.</summary>
    public List<Vector3>? Spots { get; init; }

    /// <summary>Where the full deposit moves, relative to where it stands; off the road sideways when left out.</summary>
    public Vector3? FullOffset { get; init; }
}

internal sealed class GateEntry
{
    public string Template { get; init; } = "UpgradeGate";
    public Vector3? Position { get; init; }
    public float Width { get; init; } = 8f;
}

internal sealed class FinishSettings
{
    /// <summary>The finish line; the strip of multiplier segments starts here.</summary>
    public Vector3? Position { get; init; }
    public string SegmentTemplate { get; init; } = "FinishSegment";
    public List<Color> FloorColors { get; init; } = [];
    public Color? FlashColor { get; init; }
    public float SegmentOffset { get; init; } = 10f;
    public int StartCount { get; init; } = 20;
}
