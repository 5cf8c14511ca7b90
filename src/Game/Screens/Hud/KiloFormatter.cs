using System.Globalization;

namespace ConvoyRush.Game.Screens.Hud;

/// <summary>
/// The short amount text of every coin display: 10K, 12.3K, 1.5M, 2.1B. Amounts are cut, not rounded,
/// to one decimal, and small amounts keep the culture's thousands grouping. Every comma becomes a full
/// stop, so "12,3K" in a comma-decimal culture and "1,234" in English both read with a full stop.
/// </summary>
internal static class KiloFormatter
{
    public static string KiloFormat(int num)
    {
        // The negative of int.MinValue does not fit an int; the long form gives the same text.
        if (num <= -10000)
            return "-" + KiloFormat(-(long)num);
        if (num < 10000)
            return Dotted(num.ToString("N0", CultureInfo.CurrentCulture));
        return num switch
        {
            > 999999999 => Short(num, 1000000000, "B"),
            > 999999 => Short(num, 1000000, "M"),
            _ => Short(num, 1000, "K"),
        };
    }

    public static string KiloFormat(long num)
    {
        if (num <= -10000)
            return num == long.MinValue ? "-" + Short(long.MaxValue, 1000000000000, "T") : "-" + KiloFormat(-num);
        if (num < 10000)
            return Dotted(num.ToString("N0", CultureInfo.CurrentCulture));
        return num switch
        {
            < 1000000 => Short(num, 1000, "K"),
            < 1000000000 => Short(num, 1000000, "M"),
            < 1000000000000 => Short(num, 1000000000, "B"),
            _ => Short(num, 1000000000000, "T"),
        };
    }

    private static string Short(long num, long divisor, string suffix)
    {
        var cut = decimal.Floor((decimal)num / divisor * 10m) / 10m;
        return Dotted(cut.ToString("0.#", CultureInfo.CurrentCulture) + suffix);
    }

    private static string Dotted(string text) => text.Replace(',', '.');
}
