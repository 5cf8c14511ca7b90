namespace ConvoyRush.Game.Gameplay.Formation;

/// <summary>
/// Timing of the bulge that runs along the column when a part joins: every sensor swells to its
/// scale and back, 0.2 s each way, the last-listed sensor (the column's front) first and each one
/// before it 0.01 s later.
/// </summary>
public static class BulgeWave
{
    public const float HalfDuration = 0.2f;
    public const float StepDelay = 0.01f;

    /// <summary>Delay before the sensor at <paramref name="index"/> of <paramref name="count"/> starts to swell.</summary>
    public static float DelayOf(int index, int count) => (count - index) * StepDelay;
}
