namespace ConvoyRush.Engine.Timing;

/// <summary>The real clock that the host injects: seconds since some fixed start.</summary>
public interface IClock
{
    double Seconds { get; }
}
