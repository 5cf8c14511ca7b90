/*
 * Keeps one bounded int; Set checks the type, clamps, compares, and only then stores the result
 * and marks the stat dirty, which raises Changed.
 */
namespace ConvoyRush.Studio.Stats;

/// <summary>A 32-bit integer kept within [<see cref="Min"/>, <see cref="Max"/>] on every set (construction does not clamp).</summary>
public class IntStat(int min, int max, int current) : BaseStat
{
    public IntStat(int min, int max) : this(min, max, min) { }

    public int Min { get; } = min;
    public int Max { get; } = max;
    public int Current { get; private set; } = current;

    public override T Get<T>()
    {
        ValidateType(typeof(T));
        return As<int, T>(Current);
    }

    public override bool Set<T>(T value)
    {
        ValidateType(typeof(T));
        var clamped = As<T, int>(value);
        if (clamped < Min)
            clamped = Min;
        else if (clamped > Max)
            clamped = Max;
        // Compared after clamping: with bounds 0 to 10 and 10 held, setting 25 becomes 10 and
        // returns false without an event.
        if (clamped == Current)
            return false;
        Current = clamped;
        IsDirty = true;
        return true;
    }

    public override Type GetStatType() => typeof(int);
}
