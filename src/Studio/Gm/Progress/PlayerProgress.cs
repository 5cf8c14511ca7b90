using System.Globalization;
using ConvoyRush.Studio.Foundation.Utilities;

namespace ConvoyRush.Studio.Gm.Progress;

/// <summary>
/// One tracked step ("GameStart" or a level such as "L001"): its finished runs, their seconds and the
/// outcome. The fields are its JSON members, in the order the backend reads them.
/// </summary>
public sealed class PlayerProgress
{
    public string stepName = "";
    public int stepCount;
    public int stepDuration;

    /// <summary>1 won, 0 otherwise.</summary>
    public int status;

    private readonly RealTimeCounter _stopwatch = new();

    /// <summary>A stopped record, as read back from storage.</summary>
    public PlayerProgress()
    {
    }

    /// <summary>A record of <paramref name="stepName"/> whose timer runs from now.</summary>
    public PlayerProgress(string stepName)
    {
        this.stepName = stepName;
        _stopwatch.Start();
    }

    /// <summary>The step and the outcome together ("L0011" for level 1 won): what records merge by.</summary>
    public string Key => stepName + status.ToString(CultureInfo.InvariantCulture);

    public bool IsTiming => _stopwatch.IsRunning;

    public void Pause() => _stopwatch.Stop();

    public void Resume() => _stopwatch.Start();

    /// <summary>Stops the timer and adds its whole seconds (halves to even) to <see cref="stepDuration"/>.</summary>
    public void SaveDuration()
    {
        _stopwatch.Stop();
        stepDuration += (int)Math.Round(_stopwatch.ElapsedSeconds, MidpointRounding.ToEven);
        _stopwatch.Reset();
    }

    /// <summary>Makes this one finished run with <paramref name="targetStatus"/>.</summary>
    public void Finalize(int targetStatus)
    {
        stepCount = 1;
        status = targetStatus;
        SaveDuration();
    }

    /// <summary>Adds the runs and seconds of <paramref name="other"/> (a record of the same key).</summary>
    public void Merge(PlayerProgress other)
    {
        ArgumentNullException.ThrowIfNull(other);
        stepCount += other.stepCount;
        stepDuration += other.stepDuration;
    }

    public PlayerProgress Copy() => new() { stepName = stepName, stepCount = stepCount, stepDuration = stepDuration, status = status };
}
