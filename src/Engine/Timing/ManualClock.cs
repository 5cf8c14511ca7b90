namespace ConvoyRush.Engine.Timing;

/// <summary>A clock that moves only when told to; what tests and the headless host use.</summary>
public sealed class ManualClock
{
    public double Seconds { get; private set; }

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Seconds += seconds;
    }
}
