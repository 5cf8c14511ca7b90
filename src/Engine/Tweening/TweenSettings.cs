namespace ConvoyRush.Engine.Tweening;

/// <summary>The chainable settings and callbacks of every kind of tween; each returns the tween it was called on.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting (and before capturing the start value).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay must be a finite number of seconds, 0 or more.");
        tween.EnsureTimingEditable();
        tween.Delay = seconds;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1 without end), each loop restarting or reversing.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (loops is 0 or < -1)
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops must be 1 or more, or -1 for endless.");
        tween.EnsureTimingEditable();
        tween.Loops = loops;
        tween.LoopType = loopType;
        return tween;
    }

    /// <summary>
    /// Reads the duration given at creation as a speed (units, or degrees for rotations, per second);
    /// the duration becomes distance ÷ speed, measured when the tween starts.
    /// </summary>
    public static T SetSpeedBased<T>(this T tween, bool speedBased = true) where T : Tween
    {
        if (tween is Sequence or DelayedCall)
            throw new InvalidOperationException("Only value tweens can be speed-based.");
        if (tween.HasStarted)
            throw new InvalidOperationException("Speed-based must be set before the tween starts.");
        tween.EnsureTimingEditable();
        tween.IsSpeedBased = speedBased;
        return tween;
    }

    /// <summary>Plays on real time, unaffected by the time scale (true) or on game time (false, the default).</summary>
    public static T SetIgnoreTimeScale<T>(this T tween, bool ignoreTimeScale = true) where T : Tween
    {
        tween.IgnoreTimeScale = ignoreTimeScale;
        return tween;
    }

    /// <summary>The object this tween belongs to, for killing by target; a destroyed scene object, component or transform kills it.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>
    /// Lets the manager reuse this tween object for a later tween once this one has completed or been
    /// killed, so that playing it costs no allocation. The caller must keep no reference to it: it is
    /// stopped through its target (<see cref="TweenManager.Kill(object, bool)"/> or destroying the target).
    /// A tween inside a sequence cannot be recyclable, as the sequence holds it.
    /// </summary>
    public static T SetRecyclable<T>(this T tween, bool recyclable = true) where T : Tween
    {
        if (tween.Parent is not null)
            throw new InvalidOperationException("A tween inside a sequence is held by the sequence and cannot be recyclable.");
        tween.IsRecyclable = recyclable;
        return tween;
    }

    /// <summary>Runs once, the first time the tween really starts (after its delay).</summary>
    public static T OnStart<T>(this T tween, Action? callback) where T : Tween
    {
        tween.StartCallback = callback;
        return tween;
    }

    /// <summary>Runs after every step that set a value.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween
    {
        tween.UpdateCallback = callback;
        return tween;
    }

    /// <summary>Runs at the end of every loop.</summary>
    public static T OnStepComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.StepCompleteCallback = callback;
        return tween;
    }

    /// <summary>Runs once when the tween reaches its end (also when completed early), not when it is killed without completing.</summary>
    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.CompleteCallback = callback;
        return tween;
    }

    /// <summary>Runs once when the tween dies: after completing, or when it is killed.</summary>
    public static T OnKill<T>(this T tween, Action? callback) where T : Tween
    {
        tween.KillCallback = callback;
        return tween;
    }
}
