namespace ConvoyRush.Engine.Timing;

/// <summary>
/// Frame timing as the game reads it. <see cref="DeltaTime"/> is scaled and capped by
/// <see cref="MaximumDeltaTime"/> (so a stall does not teleport anything); inside a fixed step it is
/// the fixed step. Unscaled values follow the real clock.
/// </summary>
public sealed class GameTime
{
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;
    private float _maximumDeltaTime = 0.1f;
    private int _maximumFixedStepsPerFrame = 10;
    private int _fixedStepsThisFrame;

    /// <summary>Seconds of game time this frame (or this fixed step while fixed steps run).</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : FrameDeltaTime;

    /// <summary>Seconds of game time of the whole frame, scaled and capped.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real seconds since the previous frame, uncapped, so real-time timers stay true across stalls.</summary>
    public float UnscaledDeltaTime { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _timeScale = value;
        }
    }

    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _fixedDeltaTime = value;
        }
    }

    public float MaximumDeltaTime
    {
        get => _maximumDeltaTime;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _maximumDeltaTime = value;
        }
    }

    /// <summary>
    /// The most fixed steps one frame runs (10: twice what the maximum delta needs at a time scale of 1),
    /// so that a slow frame under a high time scale cannot run so many steps that the next frame is slower still.
    /// </summary>
    public int MaximumFixedStepsPerFrame
    {
        get => _maximumFixedStepsPerFrame;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _maximumFixedStepsPerFrame = value;
        }
    }

    /// <summary>Game seconds since the world started (the fixed-step time while fixed steps run).</summary>
    public double Time => InFixedStep ? FixedTime : FrameTime;

    public double FrameTime { get; private set; }

    /// <summary>Game time at the current or last fixed step.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Real seconds since the world started.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Frames begun since the world started; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    public bool InFixedStep { get; private set; }

    private double _fixedAccumulator;

    internal void BeginFrame(double realDelta)
    {
        var unscaled = Math.Max(realDelta, 0);
        UnscaledDeltaTime = (float)unscaled;
        UnscaledTime += unscaled;
        FrameDeltaTime = (float)Math.Min(unscaled, _maximumDeltaTime) * _timeScale;
        FrameTime += FrameDeltaTime;
        FrameCount++;
        _fixedAccumulator += FrameDeltaTime;
        _fixedStepsThisFrame = 0;
    }

    /// <summary>Enters the next fixed step if one is due; false when the accumulator is spent.</summary>
    internal bool TryBeginFixedStep()
    {
        // A small tolerance keeps 0.02 + 0.02 + ... from missing a step to rounding.
        if (_fixedAccumulator + 1e-7 < _fixedDeltaTime)
            return false;
        if (_fixedStepsThisFrame == _maximumFixedStepsPerFrame)
        {
            // The whole steps left over are dropped, not carried into the next frame: the fixed clock
            // falls behind the frame clock by that much, once, and physics skips that stretch of time.
            _fixedAccumulator %= _fixedDeltaTime;
            return false;
        }
        _fixedStepsThisFrame++;
        _fixedAccumulator -= _fixedDeltaTime;
        FixedTime += _fixedDeltaTime;
        InFixedStep = true;
        return true;
    }

    internal void EndFixedStep() => InFixedStep = false;
}
