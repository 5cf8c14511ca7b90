/*
 * Converts plain numbers to and from a mantissa and a power of ten. Inward, a zero becomes Zero
 * directly and other values go through FromExponentText, which parses their invariant "E" text;
 * both ways out go through double.
 */
using System.Globalization;

namespace ConvoyRush.Studio.Foundation.ScientificNumbers;

public sealed partial class ScientificFloat
{
    public static implicit operator ScientificFloat(float value) =>
        Math.Abs(value) <= float.Epsilon ? Zero : FromExponentText(value.ToString("E", CultureInfo.InvariantCulture));

    public static implicit operator ScientificFloat(double value) =>
        Math.Abs(value) <= double.Epsilon ? Zero : FromExponentText(value.ToString("E", CultureInfo.InvariantCulture));

    public static implicit operator ScientificFloat(decimal value) =>
        value == 0 ? Zero : FromExponentText(value.ToString("E", CultureInfo.InvariantCulture));

    /// <summary>
    /// The cast selects the decimal operator; without it this conversion would call itself.
    /// </summary>
    public static implicit operator ScientificFloat(int value) => (decimal)value;

    public static implicit operator ScientificFloat(ulong value) => (decimal)value;

    /// <summary>10^Power × Prefix; infinite when out of the double's range.</summary>
    public static explicit operator double(ScientificFloat value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return Math.Pow(10, value._power) * value._prefix;
    }

    public static explicit operator ulong(ScientificFloat value)
    {
        var d = (double)value;
        // A negative value goes through long and wraps: -1 gives 18446744073709551615.
        return d < 0 ? unchecked((ulong)(long)d) : (ulong)d;
    }

    /// <summary>Reads "d.dddddd E±ddd" (the standard exponent notation) as mantissa and power.</summary>
    private static ScientificFloat FromExponentText(string text)
    {
        // 12500 arrives as "1.250000E+004" and gives 1.25 and 4. Text without an 'E', as from NaN
        // or infinity, makes the slice below throw.
        var mark = text.IndexOf('E', StringComparison.Ordinal);
        var prefix = float.Parse(text.AsSpan(0, mark), NumberStyles.Float, CultureInfo.InvariantCulture);
        var power = int.Parse(text.AsSpan(mark + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        return new ScientificFloat(prefix, power);
    }
}
