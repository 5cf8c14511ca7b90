using System.Globalization;

namespace ConvoyRush.Studio.Foundation.ScientificNumbers;

/// <summary>Parsing, rounding, randomising and short display text ("12.5k", "3.2aa") of scientific numbers.</summary>
public static class Extensions
{
    public static ScientificFloat Scientify(this decimal value) => value;

    public static ScientificFloat Scientify(this float value) => value;

    public static ScientificFloat Scientify(this double value) => value;

    /// <summary>A string of digits: its first six digits give the mantissa, its length the power. Zero when it does not parse.</summary>
    public static ScientificFloat ParseScientificFloat(this string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        var head = s.AsSpan(0, Math.Min(6, s.Length));
        if (!float.TryParse(head, NumberStyles.Float, CultureInfo.InvariantCulture, out var a) || a == 0 && s.Length == 1)
            return ScientificFloat.Zero;
        return new ScientificFloat(a / MathF.Pow(10, Math.Min(5, Math.Max(s.Length - 1, 0))), s.Length - 1);
    }

    /// <summary>"1.5e3" (any case) as mantissa and power; fails when there is no "e" or a part does not parse.</summary>
    public static ScientificFloat ParseScientificFloatString(this string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        var parts = s.ToLowerInvariant().Split('e');
        var prefix = float.Parse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture);
        var power = int.Parse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        return prefix == 0 && power == 0 ? ScientificFloat.Zero : new ScientificFloat(prefix, power);
    }

    /// <summary>The value times a uniform factor from [1 − min, 1 + max].</summary>
    public static ScientificFloat Random(this ScientificFloat value, float min, float max) =>
        value * (ScientificFloat)ZolRuntime.World.Random.Range(1 - min, 1 + max);

    /// <summary>Rounds the mantissa to at most <paramref name="digits"/> decimals (no more than |Power|); changes and returns <paramref name="value"/>.</summary>
    public static ScientificFloat Round(this ScientificFloat value, int digits)
    {
        ArgumentNullException.ThrowIfNull(value);
        var scale = MathF.Pow(10, DecimalsFor(value, digits));
        value.Prefix = MathF.Round(value.Prefix * scale) / scale;
        return value;
    }

    /// <summary>As <see cref="Round"/>, rounding down.</summary>
    public static ScientificFloat FloorToInt(this ScientificFloat value, int digits)
    {
        ArgumentNullException.ThrowIfNull(value);
        var scale = MathF.Pow(10, DecimalsFor(value, digits));
        value.Prefix = MathF.Floor(value.Prefix * scale) / scale;
        return value;
    }

    public static double ToDouble(this ScientificFloat value) => (double)value;

    /// <summary>
    /// Below a thousand the whole number with grouping; from there at most <paramref name="decimalPlaces"/>
    /// decimals of the thousands group and its suffix (k, m, b, t, then aa, ab, ...). Uses the current culture.
    /// </summary>
    public static string Beautify(this ScientificFloat data, int decimalPlaces)
    {
        ArgumentNullException.ThrowIfNull(data);
        var pattern = "{0:0." + new string('#', decimalPlaces) + "}";
        if (data.Power < 3)
            return (Math.Pow(10, data.Power) * data.Prefix).ToString("n0", CultureInfo.CurrentCulture);
        var group = Math.Round(Math.Pow(10, data.Power % 3) * data.Prefix, 3);
        return string.Format(CultureInfo.CurrentCulture, pattern, group) + PresentationPostFix(data.Power);
    }

    private static int DecimalsFor(ScientificFloat value, int digits) => (int)Math.Min(digits, Math.Abs((long)value.Power));

    private static string PresentationPostFix(int power)
    {
        var n = power / 3;
        return n switch
        {
            0 => "",
            1 => "k",
            2 => "m",
            3 => "b",
            4 => "t",
            _ => string.Concat((char)('a' + (n - 5) / 26), (char)('a' + (n - 5) % 26)),
        };
    }
}
