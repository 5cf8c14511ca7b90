namespace ConvoyRush.Studio.Foundation.Utilities;

/// <summary>Unix time to dates (UTC).</summary>
public static class DateTimeExtensions
{
    // 9999-12-31 23:59:59.999 UTC, the last whole millisecond a date can hold.
    private const long MaxUnixMilliseconds = 253_402_300_799_999;

    /// <summary>Seconds since 1970-01-01 00:00:00 UTC; zero or less gives the earliest date.</summary>
    public static DateTime FromUnixTimestamp(this int timestamp) =>
        timestamp <= 0 ? DateTime.MinValue : DateTime.UnixEpoch.AddSeconds(timestamp);

    /// <summary>
    /// Milliseconds since 1970-01-01 00:00:00 UTC; zero or less gives the earliest date. Server times
    /// come through here, so a value past the last representable date gives that date rather than failing.
    /// </summary>
    public static DateTime FromUnixTimestamp(this long timestamp) => timestamp switch
    {
        <= 0 => DateTime.MinValue,
        > MaxUnixMilliseconds => DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc),
        _ => DateTime.UnixEpoch.AddMilliseconds(timestamp),
    };
}
