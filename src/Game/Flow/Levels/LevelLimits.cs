namespace ConvoyRush.Game.Flow.Levels;

/// <summary>
/// The largest (and smallest) values a level file may use, listed in assets/Levels/README.md. They
/// leave authors about ten times the room of the largest shipped level, and they keep what the
/// builder makes from a file small and finite: a level that loads is built in a moment.
/// </summary>
internal static class LevelLimits
{
    /// <summary>A level file (and the level list) longer than this many characters is refused unread.</summary>
    public const int MaxFileCharacters = 1_000_000;

    public const int MaxListedLevels = 1000;

    /// <summary>The finish line lies this far ahead of the start at least, and at most <see cref="MaxFinishZ"/>.</summary>
    public const float MinFinishZ = 10f;
    public const float MaxFinishZ = 12_000f;

    /// <summary>Every position's X and Y stay within ±this; its Z lies between <see cref="MinZ"/> and the finish.</summary>
    public const float MaxSideways = 100f;
    public const float MinZ = -100f;

    /// <summary>The finish line may sit at most this far above or below the road, where the column drives.</summary>
    public const float MaxFinishHeight = 1f;

    /// <summary>How far the finish line reaches beyond either edge of the road.</summary>
    public const float FinishOverhang = 4f;

    public const float MaxRoadWidth = 200f;

    /// <summary>
    /// The column's forward speed lies from this to <see cref="MaxSpeed"/>: at the slowest the longest
    /// road takes about twenty minutes of holding, so every level can be finished.
    /// </summary>
    public const float MinSpeed = 10f;
    public const float MaxSpeed = 200f;
    public const float MaxSmoothTime = 10f;
    public const float MaxMoveRange = 100f;
    public const float MaxInputSensitivity = 1000f;
    public const float MaxVehicleOffset = 10f;

    public const int MaxPartRows = 100;
    public const int MaxPartsPerRow = 100;
    public const int MaxLooseParts = 500;

    public const int MaxObstacles = 100;

    /// <summary>A moving obstacle takes at least this long, and at most <see cref="MaxObstacleDuration"/>, for one way.</summary>
    public const float MinObstacleDuration = 0.05f;
    public const float MaxObstacleDuration = 600f;

    public const int MaxDeposits = 30;
    public const int MaxBankLimit = 100;
    public const int MaxSpots = 100;

    public const int MaxGates = 20;
    public const float MaxGateWidth = 200f;

    public const int MaxStartCount = 200;
    public const float MinSegmentOffset = 1f;
    public const float MaxSegmentOffset = 100f;
    public const int MaxFloorColors = 64;
}
