/*
 * Holds one flag; Get and Set accept exactly bool as type argument, and a set that repeats the
 * current value changes nothing.
 */
namespace ConvoyRush.Studio.Stats;

/// <summary>A flag.</summary>
public class BoolStat(bool current) : BaseStat
{
    public bool Current { get; private set; } = current;

    public override T Get<T>()
    {
        ValidateType(typeof(T));
        return As<bool, T>(Current);
    }

    public override bool Set<T>(T value)
    {
        ValidateType(typeof(T));
        var flag = As<T, bool>(value);
        if (flag == Current)
            return false;
        Current = flag;
        // Marked after Current is stored, so handlers read the new flag.
        IsDirty = true;
        return true;
    }

    public override Type GetStatType() => typeof(bool);
}
