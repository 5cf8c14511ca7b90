/*
 * Keeps one bounded long; Set clamps before it compares, so an out-of-range request counts as a
 * change only if the clamped result differs from Current.
 */
namespace ConvoyRush.Studio.Stats;

/// <summary>A 64-bit integer kept within [<see cref="Min"/>, <see cref="Max"/>] on every set (construction does not clamp).</summary>
public class LongStat(long min, long max, long current) : BaseStat
{
    public LongStat(long min, long max) : this(min, max, min) { }

    public long Min { get; } = min;
    public long Max { get; } = max;
    public long Current { get; private set; } = current;

    public override T Get<T>()
    {
        ValidateType(typeof(T));
        return As<long, T>(Current);
    }

    public override bool Set<T>(T value)
    {
        ValidateType(typeof(T));
        // With bounds 0 to 100, 250 passes Max as 250 and Min cuts it to 100.
        var clamped = Math.Min(Max, Math.Max(Min, As<T, long>(value)));
        if (clamped == Current)
            return false;
        Current = clamped;
        IsDirty = true;
        return true;
    }

    public override Type GetStatType() => typeof(long);
}
