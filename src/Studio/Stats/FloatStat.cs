namespace ConvoyRush.Studio.Stats;

/// <summary>
/// A float kept within [<see cref="Min"/>, <see cref="Max"/>] on every set (construction does not clamp).
/// A set of NaN or an infinity is refused: it has no place within the bounds.
/// </summary>
public class FloatStat(float min, float max, float current) : BaseStat
{
    public FloatStat(float min, float max) : this(min, max, min) { }

    public float Min { get; } = min;
    public float Max { get; } = max;
    public float Current { get; private set; } = current;

    public override T Get<T>()
    {
        ValidateType(typeof(T));
        return As<float, T>(Current);
    }

    public override bool Set<T>(T value)
    {
        ValidateType(typeof(T));
        var clamped = As<T, float>(value);
        if (!float.IsFinite(clamped))
            return false;
        if (clamped < Min)
            clamped = Min;
        else if (clamped > Max)
            clamped = Max;
        // Written so that a NaN held since construction counts as different from every finite value.
        if (Math.Abs(clamped - Current) < float.Epsilon)
            return false;
        Current = clamped;
        IsDirty = true;
        return true;
    }

    public override Type GetStatType() => typeof(float);
}
