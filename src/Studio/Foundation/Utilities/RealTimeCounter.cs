namespace ConvoyRush.Studio.Foundation.Utilities;

/// <summary>
/// An elapsed-time counter on the world's real-time clock (whatever the time scale): it adds up the
/// time between each start and stop, so a test's manual clock moves it as the window's real one does.
/// </summary>
public sealed class RealTimeCounter
{
    private double _startedAt;
    private double _accumulated;

    public bool IsRunning { get; private set; }

    /// <summary>Seconds counted so far, the running stretch included.</summary>
    public double ElapsedSeconds => IsRunning ? _accumulated + (Now - _startedAt) : _accumulated;

    private static double Now => ZolRuntime.World.Time.UnscaledTime;

    /// <summary>Starts counting; nothing happens when it already runs.</summary>
    public void Start()
    {
        if (IsRunning)
            return;
        _startedAt = Now;
        IsRunning = true;
    }

    /// <summary>Stops counting and keeps what was counted.</summary>
    public void Stop()
    {
        if (!IsRunning)
            return;
        _accumulated += Now - _startedAt;
        IsRunning = false;
    }

    /// <summary>Stops and forgets what was counted.</summary>
    public void Reset()
    {
        IsRunning = false;
        _accumulated = 0;
    }
}
