using System.Globalization;

namespace ConvoyRush.Studio.Foundation.ScientificNumbers;

/// <summary>Turns a number into its display text.</summary>
public delegate string ScientificFloatFormatter(ScientificFloat value);

/// <summary>
/// A very large (or small) amount kept as a float mantissa <see cref="Prefix"/> (0, or of magnitude in
/// [1, 10)) and an integer power of ten. Arithmetic never overflows; the order compares powers first,
/// so it is meant for amounts that are not negative.
/// </summary>
public sealed partial class ScientificFloat : IEquatable<ScientificFloat>
{
    private const string NotNormalisable = "Prefix of a scientific expression should be higher than 1!";

    /// <summary>Powers further apart than this make the smaller operand of a sum negligible.</summary>
    private const int NegligiblePowerGap = 30;

    private float _prefix;
    private int _power;

    public ScientificFloat()
    {
    }

    /// <summary>Normalises the mantissa into [1, 10), moving the difference into the power.</summary>
    public ScientificFloat(float prefix, int power)
    {
        if (prefix == 0)
            return;
        var a = Math.Abs(prefix);
        if (a >= 10 || a < 1)
        {
            var log = Math.Log10(a);
            var e = (int)(log >= 0 ? Math.Truncate(log) : Math.Floor(log));
            a = (float)(a / Math.Pow(10, e));
            power += e;
            // Rounding to float can land exactly on 10 (for example 99.999999).
            if (a >= 10)
            {
                a /= 10;
                power++;
            }
        }
        if (a < 1)
            throw new ArgumentException(NotNormalisable, nameof(prefix));
        _prefix = a * Math.Sign(prefix);
        _power = power;
    }

    /// <summary>Raised when <see cref="Prefix"/> or <see cref="Power"/> is set to a different value.</summary>
    public event Action? PropertyChanged;

    public float Prefix
    {
        get => _prefix;
        set
        {
            if (_prefix.Equals(value))
                return;
            _prefix = value;
            PropertyChanged?.Invoke();
        }
    }

    public int Power
    {
        get => _power;
        set
        {
            if (_power == value)
                return;
            _power = value;
            PropertyChanged?.Invoke();
        }
    }

    public static ScientificFloat Zero => new();

    public static ScientificFloat MaxValue => new(9.99999f, int.MaxValue);

    /// <summary>The smallest positive magnitude (not the most negative number).</summary>
    public static ScientificFloat MinValue => new(9.99999f, int.MinValue);

    public static ScientificFloat operator +(ScientificFloat a, ScientificFloat b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (PowerGap(a, b) <= NegligiblePowerGap)
            return AddInternal(a._prefix, b._prefix, a._power, b._power);
        return Copy(Max(a, b));
    }

    public static ScientificFloat operator -(ScientificFloat a, ScientificFloat b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        var gap = PowerGap(a, b);
        if (a >= b && gap > NegligiblePowerGap)
            return Copy(a);
        if (!(a < b) || gap <= NegligiblePowerGap)
            return AddInternal(a._prefix, -b._prefix, a._power, b._power);
        return new ScientificFloat(-b._prefix, b._power);
    }

    public static ScientificFloat operator *(ScientificFloat a, ScientificFloat b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a._prefix == 0 || b._prefix == 0)
            return Zero;
        return MultiplyInternal(a._prefix, b._prefix, a._power, b._power);
    }

    public static ScientificFloat operator /(ScientificFloat a, ScientificFloat b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a._prefix == 0)
            return Zero;
        if (b._prefix == 0)
            throw new DivideByZeroException("A scientific number was divided by zero.");
        // 10 / b.Prefix lies in (1, 10], hence the extra power of ten taken off.
        var bPower = a._power == int.MaxValue && b._power < 0 ? -1 : -b._power - 1;
        return MultiplyInternal(a._prefix, 10 / b._prefix, a._power, bPower);
    }

    /// <summary>a − b × (a ÷ b cut toward zero to a whole number).</summary>
    public static ScientificFloat operator %(ScientificFloat a, ScientificFloat b)
    {
        var q = a / b;
        if (q.Power < 0)
        {
            q.Prefix = 0;
        }
        else if (q.Power < 8)
        {
            // Cut the whole quotient, not just its mantissa: 12.5 becomes 12, not 10.
            var scale = MathF.Pow(10, q.Power);
            q.Prefix = MathF.Truncate(q.Prefix * scale) / scale;
        }
        // From 10^8 on a float mantissa has no fractional digits left to cut.
        return a - b * q;
    }

    public static bool operator ==(ScientificFloat? a, ScientificFloat? b)
    {
        if (ReferenceEquals(a, b))
            return true;
        if (a is null)
            return b is null;
        if (b is null)
            return false;
        if (a._prefix == 0 && b._prefix == 0)
            return true;
        return a._power == b._power && a._prefix == b._prefix;
    }

    public static bool operator !=(ScientificFloat? a, ScientificFloat? b) => !(a == b);

    public static bool operator >(ScientificFloat a, ScientificFloat b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return a._power > b._power || a._power == b._power && a._prefix > b._prefix;
    }

    public static bool operator <(ScientificFloat a, ScientificFloat b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return a._power < b._power || a._power == b._power && a._prefix < b._prefix;
    }

    public static bool operator >=(ScientificFloat a, ScientificFloat b) => a == b || a > b;

    public static bool operator <=(ScientificFloat a, ScientificFloat b) => a == b || a < b;

    public static ScientificFloat Max(ScientificFloat a, ScientificFloat b) => a > b ? a : b;

    public static ScientificFloat Min(ScientificFloat a, ScientificFloat b) => a > b ? b : a;

    public bool Equals(ScientificFloat? other) => this == other;

    public override bool Equals(object? obj) => obj is ScientificFloat other && this == other;

    public override int GetHashCode() => _prefix == 0 ? 0 : HashCode.Combine(_prefix, _power);

    /// <summary>The mantissa in its shortest float text, then "E+" or "E" and the power: 1.5E+3, 2E-4.</summary>
    public override string ToString() =>
        _prefix.ToString(CultureInfo.InvariantCulture) + (_power >= 0 ? "E+" : "E") + _power.ToString(CultureInfo.InvariantCulture);

    private static long PowerGap(ScientificFloat a, ScientificFloat b) => Math.Abs((long)a._power - b._power);

    private static ScientificFloat Copy(ScientificFloat value) => new() { _prefix = value._prefix, _power = value._power };

    private static float ClampPrefix(float p)
    {
        if (p >= float.MaxValue)
            return 9.99f;
        if (p <= -float.MaxValue)
            return -9.99f;
        return p;
    }

    private static ScientificFloat AddInternal(float ap, float bp, int aPow, int bPow)
    {
        var m = Math.Min(aPow, bPow);
        var x = ClampPrefix(MathF.Pow(10, aPow - m) * ap);
        var y = ClampPrefix(MathF.Pow(10, bPow - m) * bp);
        if (x + y == 0)
            return Zero;
        double s = x + y;
        var log = Math.Log10(Math.Abs(s));
        var e = (int)(log < 0 ? Math.Floor(log) : Math.Truncate(log));
        return new ScientificFloat(ClampPrefix((float)(s / Math.Pow(10, e))), m + e);
    }

    private static ScientificFloat MultiplyInternal(float ap, float bp, int aPow, int bPow)
    {
        var product = ap * bp;
        var e = (int)Math.Truncate(Math.Log10(Math.Abs(product)));
        return new ScientificFloat(ClampPrefix((float)(product / Math.Pow(10, e))), aPow + bPow + e);
    }
}
