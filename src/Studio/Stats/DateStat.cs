namespace ConvoyRush.Studio.Stats;

/// <summary>A date held as its tick count (100-nanosecond intervals since 0001-01-01 00:00:00).</summary>
public class DateStat(long current) : BaseStat
{
    public const long MinTicks = 0;

    /// <summary>9999-12-31 23:59:59.9999999, the latest date.</summary>
    public const long MaxTicks = 3155378975999999999;

    public DateStat() : this(MinTicks) { }

    public long Min => MinTicks;
    public long Max => MaxTicks;
    public long Current { get; private set; } = current;

    /// <summary>The date of the current ticks; fails when they lie outside the dates' range.</summary>
    public override T Get<T>()
    {
        ValidateType(typeof(T));
        return As<DateTime, T>(new DateTime(Current));
    }

    public override bool Set<T>(T value)
    {
        ValidateType(typeof(T));
        var ticks = Math.Min(Max, Math.Max(Min, As<T, DateTime>(value).Ticks));
        if (ticks == Current)
            return false;
        Current = ticks;
        IsDirty = true;
        return true;
    }

    public override Type GetStatType() => typeof(DateTime);
}
