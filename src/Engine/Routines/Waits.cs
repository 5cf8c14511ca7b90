namespace ConvoyRush.Engine.Routines;

/// <summary>
/// What a routine may yield. Yielding null waits for the next frame; yielding another
/// <see cref="System.Collections.IEnumerator"/> runs it nested and resumes when it ends; yielding a
/// <see cref="Routine"/> resumes when that routine ends. A wait's values are read when it is yielded,
/// so one instance can be cached, changed between uses and yielded again.
/// </summary>
public abstract class RoutineWait
{
    private protected RoutineWait() { }
}

/// <summary>Resumes after the given seconds of game (scaled) time.</summary>
public sealed class WaitSeconds(float seconds) : RoutineWait
{
    /// <summary>Read when yielded; changing it later does not move a wait already begun.</summary>
    public float Seconds { get; set; } = seconds;
}

/// <summary>Resumes after the given seconds of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds) : RoutineWait
{
    /// <summary>Read when yielded; changing it later does not move a wait already begun.</summary>
    public float Seconds { get; set; } = seconds;
}

/// <summary>Resumes at the first frame on which the condition holds (tested once per frame after the per-frame hooks).</summary>
public sealed class WaitUntil(Func<bool> condition) : RoutineWait
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resumes at the first frame on which the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : RoutineWait
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resumes at the end of the current frame, after drawing.</summary>
public sealed class WaitEndOfFrame : RoutineWait
{
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>Resumes after the next fixed step.</summary>
public sealed class WaitFixedStep : RoutineWait
{
    public static readonly WaitFixedStep Instance = new();
}

/// <summary>Anything that finishes by itself, such as a web request; polled once per frame.</summary>
public interface IRoutineAwaitable
{
    bool IsDone { get; }
}
