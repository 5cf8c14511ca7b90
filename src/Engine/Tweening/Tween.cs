namespace ConvoyRush.Engine.Tweening;

/// <summary>
/// Something that plays over time: a value tween, a sequence or a delayed call. Settings chain through
/// <see cref="TweenSettings"/>; a tween plays once (after its delay), or loops, and is killed when it
/// completes. A tween inside a <see cref="Sequence"/> is played by the sequence and not on its own.
/// </summary>
public abstract class Tween
{
    // Float frame deltas summed up can fall a hair short of a duration; this keeps the last step on the end.
    // A loop shorter than this plays as a loop of no length, so an endless one cannot count up billions of loops a frame.
    private const double Epsilon = 1e-6;

    // A step that crosses more loops than this (a huge loop count of a tiny duration) reports only the last ones.
    private const long MaxLoopCallbacksPerStep = 1000;

    private double _elapsed;
    private float _duration;
    private long _completedLoops;
    private bool _paused;

    private protected Tween(TweenManager manager, float duration)
    {
        Manager = manager;
        _duration = duration;
    }

    /// <summary>
    /// Puts a finished tween back into the state of a new idle one for the manager's pool, letting go of
    /// its target and callbacks; <see cref="ResetKind"/> does the same for what its kind adds.
    /// </summary>
    internal void ResetForReuse()
    {
        _elapsed = 0;
        _duration = 0f;
        _completedLoops = 0;
        _paused = false;
        Target = null;
        Delay = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Ease.Linear;
        IgnoreTimeScale = false;
        IsSpeedBased = false;
        IsRecyclable = false;
        HasStarted = false;
        IsComplete = false;
        IsKilled = false;
        Parent = null;
        StartCallback = null;
        UpdateCallback = null;
        StepCompleteCallback = null;
        CompleteCallback = null;
        KillCallback = null;
        ResetKind();
    }

    /// <summary>What this tween animates, for <see cref="TweenManager.Kill(object, bool)"/>; a destroyed target kills the tween.</summary>
    public object? Target { get; internal set; }

    /// <summary>Seconds before the first loop starts.</summary>
    public float Delay { get; internal set; }

    /// <summary>
    /// Seconds of one loop. For a speed-based tween this is the speed until the tween starts, and the
    /// measured duration after.
    /// </summary>
    public float Duration
    {
        get => _duration;
        private protected set => _duration = value;
    }

    /// <summary>Number of loops; -1 loops without end.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }
    public Ease Ease { get; internal set; }
    public bool IgnoreTimeScale { get; internal set; }
    public bool IsSpeedBased { get; internal set; }

    /// <summary>True when the manager may reuse this object once the tween has completed or been killed (see <see cref="TweenSettings.SetRecyclable"/>).</summary>
    public bool IsRecyclable { get; internal set; }

    /// <summary>False once killed (which a tween is when it completes).</summary>
    public bool IsActive => !IsKilled;

    /// <summary>Active and not paused; a tween waiting out its delay is playing.</summary>
    public bool IsPlaying => !IsKilled && !_paused;

    /// <summary>True once the delay is over and the start value was captured.</summary>
    public bool HasStarted { get; private set; }

    public bool IsComplete { get; private set; }

    /// <summary>Loops finished so far.</summary>
    public long CompletedLoops => _completedLoops;

    /// <summary>Seconds played, delay included.</summary>
    public double Elapsed => _elapsed;

    /// <summary>How far through all its loops the tween is, from 0 to 1 (through the current loop for an endless one).</summary>
    public float ElapsedFraction
    {
        get
        {
            if (IsComplete)
                return 1f;
            var played = Math.Max(0, _elapsed - Delay);
            if (!HasStarted || _duration <= 0)
                return 0f;
            if (Loops < 0)
                return (float)(played % _duration / _duration);
            return (float)Math.Min(1, played / (_duration * Loops));
        }
    }

    internal TweenManager Manager { get; }
    internal bool IsKilled { get; private set; }
    internal Sequence? Parent { get; set; }
    internal long CreatedFrame { get; set; }

    internal Action? StartCallback { get; set; }
    internal Action? UpdateCallback { get; set; }
    internal Action? StepCompleteCallback { get; set; }
    internal Action? CompleteCallback { get; set; }
    internal Action? KillCallback { get; set; }

    /// <summary>Seconds from the start to the end of the last loop, delay included; infinite for endless loops.</summary>
    internal double FullDuration => Loops < 0 ? double.PositiveInfinity : Delay + (double)_duration * Loops;

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to its end and runs OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled)
            return;
        if (complete)
        {
            Complete();
            return;
        }
        KillNow(notify: true);
    }

    /// <summary>Jumps to the end (of the last loop, or of the current one when looping without end), runs OnComplete and kills the tween.</summary>
    public void Complete()
    {
        if (IsKilled)
            return;
        if (!EnsureStarted())
            return;
        if (Loops >= 0)
        {
            Goto(FullDuration);
        }
        else
        {
            var loop = _duration < Epsilon ? 0 : (long)Math.Floor(Math.Max(0, _elapsed - Delay) / _duration);
            if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
                loop++;
            Render(loop, 1f);
            if (IsKilled)
                return;
            IsComplete = true;
            Invoke(CompleteCallback);
        }
        if (!IsKilled)
            KillNow(notify: true);
    }

    /// <summary>Stops advancing until <see cref="Play"/>.</summary>
    public void Pause()
    {
        EnsureRoot();
        _paused = true;
    }

    public void Play()
    {
        EnsureRoot();
        _paused = false;
    }

    /// <summary>Captures the start value and works out a speed-based duration, once, when the delay is over.</summary>
    private protected abstract void Startup();

    /// <summary>Shows the state at <paramref name="progress"/> (0 to 1, already mirrored on backward yoyo loops) of loop <paramref name="loop"/>.</summary>
    private protected abstract void Render(long loop, float progress);

    /// <summary>Lets go of everything this kind of tween refers to and puts its own settings back to those of a new one.</summary>
    private protected abstract void ResetKind();

    /// <summary>Work of the tween itself at completion, before the OnComplete callback.</summary>
    private protected virtual void OnCompleting()
    {
    }

    /// <summary>Advances a tween that plays on its own; it is killed once complete.</summary>
    internal void Advance(double delta)
    {
        if (IsKilled || _paused)
            return;
        Goto(_elapsed + delta);
        if (IsComplete && !IsKilled)
            KillNow(notify: true);
    }

    /// <summary>Shows the state <paramref name="elapsed"/> seconds after the tween began (delay included), firing the callbacks crossed.</summary>
    internal void Goto(double elapsed)
    {
        _elapsed = elapsed;
        if (!HasStarted && elapsed + Epsilon < Delay)
            return;
        if (!EnsureStarted())
            return;

        var played = Math.Max(0, elapsed - Delay);
        long loop;
        double progress;
        var complete = false;
        if (_duration < Epsilon)
        {
            complete = Loops >= 0;
            loop = complete ? Math.Max(0, Loops - 1) : 0;
            progress = 1;
        }
        else if (Loops >= 0 && played >= (double)_duration * Loops - Epsilon)
        {
            complete = true;
            loop = Math.Max(0, Loops - 1);
            progress = 1;
        }
        else
        {
            loop = (long)Math.Floor((played + Epsilon) / _duration);
            progress = Math.Clamp((played - loop * (double)_duration) / _duration, 0, 1);
        }
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
            progress = 1 - progress;

        Render(loop, (float)progress);
        if (IsKilled)
            return;
        Invoke(UpdateCallback);
        if (IsKilled)
            return;

        var finished = complete ? Math.Max(1, Loops) : loop;
        _completedLoops = Math.Max(_completedLoops, finished - MaxLoopCallbacksPerStep);
        while (_completedLoops < finished)
        {
            _completedLoops++;
            Invoke(StepCompleteCallback);
            if (IsKilled)
                return;
        }
        _completedLoops = finished;

        if (complete && !IsComplete)
        {
            IsComplete = true;
            RunCompletingWork();
            if (IsKilled)
                return;
            Invoke(CompleteCallback);
        }
        else if (!complete)
        {
            IsComplete = false;
        }
    }

    /// <summary>Marks the tween dead; the manager drops it on its next pass.</summary>
    internal virtual void KillNow(bool notify)
    {
        if (IsKilled)
            return;
        IsKilled = true;
        if (notify)
            Invoke(KillCallback);
    }

    /// <summary>Throws when the tween's timing can no longer change because a sequence has laid it out.</summary>
    internal void EnsureTimingEditable()
    {
        if (Parent is not null)
            throw new InvalidOperationException("The timing of a tween inside a sequence cannot change; set it before adding the tween.");
    }

    private protected void Invoke(Action? callback)
    {
        if (callback is null)
            return;
        try
        {
            callback();
        }
        catch (Exception exception)
        {
            Manager.HandleException(exception, "tween callback");
        }
    }

    private void RunCompletingWork()
    {
        try
        {
            OnCompleting();
        }
        catch (Exception exception)
        {
            Manager.HandleException(exception, "tween completion");
        }
    }

    private bool EnsureStarted()
    {
        if (HasStarted)
            return true;
        HasStarted = true;
        Startup();
        Invoke(StartCallback);
        return !IsKilled;
    }

    private void EnsureRoot()
    {
        if (Parent is not null)
            throw new InvalidOperationException("A tween inside a sequence plays with it; pause or play the sequence instead.");
    }
}
