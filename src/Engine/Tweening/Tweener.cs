namespace ConvoyRush.Engine.Tweening;

/// <summary>
/// Tweens one value through a getter and a setter. The start value is read when the tween starts
/// (after its delay) unless <see cref="From"/> gave one; the last step sets the end value exactly.
/// </summary>
public class Tweener<T> : Tween where T : struct
{
    private readonly Func<T>? _getter;
    private readonly Action<T>? _setter;
    private T _endSetting;
    private bool _hasFrom;
    private T _start;
    private T _end;

    internal Tweener(TweenManager manager, Func<T> getter, Action<T> setter, T endValue, float duration, TweenValueOps<T> ops)
        : base(manager, CheckDuration(duration))
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        _endSetting = endValue;
        _end = endValue;
        Ops = ops;
        Ease = manager.DefaultEase;
    }

    /// <summary>For a tween that reads and writes its value itself, through <see cref="GetValue"/> and <see cref="SetValue"/>.</summary>
    private protected Tweener(TweenManager manager, TweenValueOps<T> ops)
        : base(manager, 0f)
    {
        Ops = ops;
        Ease = manager.DefaultEase;
    }

    /// <summary>The value the tween starts from: read at start, or the one given to <see cref="From"/>.</summary>
    public T StartValue => _start;

    /// <summary>The value the tween ends on (for a relative tween, known once it started).</summary>
    public T EndValue => _end;

    public bool IsRelative { get; private set; }
    public bool IsSnapping { get; private set; }

    private protected TweenValueOps<T> Ops { get; }

    /// <summary>Starts from <paramref name="value"/> instead of the current value, and sets it at once.</summary>
    public Tweener<T> From(T value)
    {
        if (HasStarted)
            throw new InvalidOperationException("From must be set before the tween starts.");
        _hasFrom = true;
        _start = value;
        SetValue(value);
        return this;
    }

    /// <summary>Treats the end value as an offset from the start value.</summary>
    public Tweener<T> SetRelative(bool relative = true)
    {
        if (HasStarted)
            throw new InvalidOperationException("Relative must be set before the tween starts.");
        IsRelative = relative;
        return this;
    }

    /// <summary>Rounds every value set to whole units (per component for vectors; colours and rotations are not rounded).</summary>
    public Tweener<T> SetSnapping(bool snapping = true)
    {
        IsSnapping = snapping;
        return this;
    }

    private protected override void Startup()
    {
        if (!_hasFrom)
            _start = GetValue();
        _end = IsRelative ? Ops.Offset(_start, _endSetting) : Ops.AdjustEnd(_start, _endSetting);
        Prepare();
        if (IsSpeedBased)
        {
            var speed = Duration;
            Duration = speed > 0 ? Measure() / speed : 0f;
        }
    }

    private protected override void Render(long loop, float progress)
    {
        T value;
        if (progress >= 1f)
            value = _end;
        else if (progress <= 0f)
            value = _start;
        else
            value = Interpolate(Easing.Evaluate(Ease, progress));
        if (IsSnapping)
            value = Ops.Snap(value);
        SetValue(value);
    }

    private protected virtual T GetValue() => _getter!();

    private protected virtual void SetValue(T value) => _setter!(value);

    /// <summary>Makes a finished tween a new one towards <paramref name="endValue"/>, for the manager's reuse of its own tweens.</summary>
    private protected void Rearm(T endValue, float duration)
    {
        ResetState(CheckDuration(duration));
        _hasFrom = false;
        _start = default;
        _endSetting = endValue;
        _end = endValue;
        IsRelative = false;
        IsSnapping = false;
        Ease = Manager.DefaultEase;
    }

    /// <summary>Work a shaped tween does once the start and end are known.</summary>
    private protected virtual void Prepare()
    {
    }

    /// <summary>The value at the eased fraction <paramref name="t"/> (may lie outside [0, 1] for overshooting easings).</summary>
    private protected virtual T Interpolate(float t) => Ops.Lerp(_start, _end, t);

    /// <summary>The distance a speed-based tween covers.</summary>
    private protected virtual float Measure() => Ops.Distance(_start, _end);

    private static float CheckDuration(float duration)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween duration must be a finite number of seconds, 0 or more.");
        return duration;
    }
}
