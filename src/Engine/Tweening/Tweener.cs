namespace ConvoyRush.Engine.Tweening;

/// <summary>
/// Tweens one value through a getter and a setter. The start value is read when the tween starts
/// (after its delay) unless <see cref="From"/> gave one; the last step sets the end value exactly.
/// </summary>
public class Tweener<T> : Tween, IPooledTween<Tweener<T>>
    where T : struct
{
    // What the tween reads and writes: the caller's getter and setter, or a member of a subject through
    // static accessors, which lets the shortcuts tween without allocating closures.
    private Func<T>? _getter;
    private Action<T>? _setter;
    private object? _subject;
    private Func<object, T>? _read;
    private Action<object, T>? _write;
    private TweenValueOps<T>? _ops;
    private T _endSetting;
    private bool _hasFrom;
    private T _start;
    private T _end;

    private protected Tweener(TweenManager manager)
        : base(manager, 0f)
    {
    }

    /// <summary>The value the tween starts from: read at start, or the one given to <see cref="From"/>.</summary>
    public T StartValue => _start;

    /// <summary>The value the tween ends on (for a relative tween, known once it started).</summary>
    public T EndValue => _end;

    public bool IsRelative { get; private set; }
    public bool IsSnapping { get; private set; }

    private protected TweenValueOps<T> Ops => _ops!;

    static Tweener<T> IPooledTween<Tweener<T>>.Create(TweenManager manager) => new(manager);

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

    /// <summary>Sets a new or reused tween up to play from what <paramref name="getter"/> reads to <paramref name="endValue"/>.</summary>
    internal Tweener<T> Arm(Func<T> getter, Action<T> setter, T endValue, float duration, TweenValueOps<T> ops)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        Arm(endValue, duration, ops);
        _getter = getter;
        _setter = setter;
        return this;
    }

    /// <summary>Sets a tween up to play a member of <paramref name="subject"/>, read and written by static accessors.</summary>
    internal Tweener<T> Arm(object subject, Func<object, T> read, Action<object, T> write, T endValue, float duration, TweenValueOps<T> ops)
    {
        Arm(endValue, duration, ops);
        _subject = subject;
        _read = read;
        _write = write;
        return this;
    }

    /// <summary>Sets a tween up to play a free value from <paramref name="from"/> to <paramref name="to"/>, handing each step to <paramref name="onValue"/>.</summary>
    internal Tweener<T> ArmValue(T from, T to, float duration, Action<T> onValue, TweenValueOps<T> ops)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        Arm(to, duration, ops);
        _setter = onValue;
        _hasFrom = true;
        _start = from;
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

    private protected override void ResetKind()
    {
        _getter = null;
        _setter = null;
        _subject = null;
        _read = null;
        _write = null;
        _ops = null;
        _endSetting = default;
        _hasFrom = false;
        _start = default;
        _end = default;
        IsRelative = false;
        IsSnapping = false;
    }

    /// <summary>Work a shaped tween does once the start and end are known.</summary>
    private protected virtual void Prepare()
    {
    }

    /// <summary>The value at the eased fraction <paramref name="t"/> (may lie outside [0, 1] for overshooting easings).</summary>
    private protected virtual T Interpolate(float t) => Ops.Lerp(_start, _end, t);

    /// <summary>The distance a speed-based tween covers.</summary>
    private protected virtual float Measure() => Ops.Distance(_start, _end);

    private T GetValue() => _read is not null ? _read(_subject!) : _getter!();

    private void SetValue(T value)
    {
        if (_write is not null)
            _write(_subject!, value);
        else
            _setter!(value);
    }

    private void Arm(T endValue, float duration, TweenValueOps<T> ops)
    {
        Duration = CheckDuration(duration);
        _endSetting = endValue;
        _end = endValue;
        _ops = ops;
        Ease = Manager.DefaultEase;
    }

    private static float CheckDuration(float duration)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween duration must be a finite number of seconds, 0 or more.");
        return duration;
    }
}
