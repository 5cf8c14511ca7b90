/*
 * Checks a number held as a float prefix and an integer power of ten, from construction through
 * arithmetic, ordering, conversion, parsing and rounding to short display text. Most tests are
 * tables whose rows go through S, which builds a value, and AssertIs, which compares its two
 * parts. The arithmetic and conversion rows expect normalised results, with a prefix of magnitude
 * 1 up to 10 and zero as (0, 0), so a change to normalisation shows up in many of them. Values are
 * reference objects that can be changed in place, which is why some checks use Assert.Same.
 */
using System.Globalization;
using ConvoyRush.Studio.Foundation.ScientificNumbers;

namespace ConvoyRush.Studio.Tests.Foundation;

public sealed class ScientificFloatTests
{
    private static ScientificFloat S(float prefix, int power) => new(prefix, power);

    private static void AssertIs(float prefix, int power, ScientificFloat actual)
    {
        // The power must match exactly, while the prefix is a float and is compared to five
        // decimals. A value left just under a carry, such as 9.999999 with power 1 in place of 1
        // with power 2, therefore fails on the power.
        Assert.Equal(power, actual.Power);
        Assert.Equal(prefix, actual.Prefix, 5);
    }

    /// <summary>
    /// Moving the decimal point adds to the given power: -350 with power 2 becomes -3.5 with 2 + 2
    /// = 4. Zero loses its power, and the literal 99.999999f is already 100 as a float, so it ends
    /// as 1 with power 2.
    /// </summary>
    [Theory]
    [InlineData(25f, 0, 2.5f, 1)]
    [InlineData(0.05f, 0, 5f, -2)]
    [InlineData(-350f, 2, -3.5f, 4)]
    [InlineData(0f, 7, 0f, 0)]
    [InlineData(7f, -3, 7f, -3)]
    [InlineData(1000f, 0, 1f, 3)]
    [InlineData(99.999999f, 0, 1f, 2)]
    public void Construction_normalises_the_prefix(float prefix, int power, float expectedPrefix, int expectedPower) =>
        AssertIs(expectedPrefix, expectedPower, S(prefix, power));

    /// <summary>
    /// The operators run while the table is being built, so one that throws stops the whole table
    /// and not just its own row. 9 + 2 = 11 carries into (1.1, 1), a term 40 powers smaller
    /// vanishes in the float prefix, and 2e300 * 5e300 = 10e600 becomes (1, 601), far beyond the
    /// range of double.
    /// </summary>
    public static TheoryData<string, ScientificFloat, float, int> Arithmetic => new()
    {
        { "9 + 2", S(9, 0) + S(2, 0), 1.1f, 1 },
        { "1e40 + 5", S(1, 40) + S(5, 0), 1f, 40 },
        { "5 + 1e40", S(5, 0) + S(1, 40), 1f, 40 },
        { "5 - 3", S(5, 0) - S(3, 0), 2f, 0 },
        { "3 - 3", S(3, 0) - S(3, 0), 0f, 0 },
        { "1e40 - 5", S(1, 40) - S(5, 0), 1f, 40 },
        { "5 - 1e40", S(5, 0) - S(1, 40), -1f, 40 },
        { "2 * 6", S(2, 0) * S(6, 0), 1.2f, 1 },
        { "2e300 * 5e300", S(2, 300) * S(5, 300), 1f, 601 },
        { "0 * 5", ScientificFloat.Zero * S(5, 0), 0f, 0 },
        { "3 / 6", S(3, 0) / S(6, 0), 5f, -1 },
        { "8e10 / 2e-5", S(8, 10) / S(2, -5), 4f, 15 },
        { "0 / 6", ScientificFloat.Zero / S(6, 0), 0f, 0 },
        { "7 % 2", S(7, 0) % S(2, 0), 1f, 0 },
    };

    [Theory]
    [MemberData(nameof(Arithmetic))]
    public void Arithmetic_gives_normalised_results(string _, ScientificFloat result, float prefix, int power) =>
        AssertIs(prefix, power, result);

    [Fact]
    public void Modulus_cuts_the_whole_quotient_not_only_its_mantissa()
    {
        // 25 / 2 = 12.5 is (1.25, 1); cutting only the mantissa would leave 25 - 2 * 10 = 5.
        Assert.Equal(1, (double)(S(2.5f, 1) % S(2, 0)), 4);
        // 150 = 21 * 7 + 3, a quotient with two whole digits.
        Assert.Equal(3, (double)(S(1.5f, 2) % S(7, 0)), 3);
        // 0.5 / 2 = 0.25 has a whole part of zero, so the dividend must come back unchanged.
        Assert.Equal(0.5, (double)(S(5, -1) % S(2, 0)), 5);
    }

    /// <summary>
    /// Plain float division would give infinity here; this type must throw instead.
    /// </summary>
    [Fact]
    public void Division_by_zero_fails() =>
        Assert.Throws<DivideByZeroException>(() => S(3, 0) / ScientificFloat.Zero);

    /// <summary>
    /// 5e3 beats 9e2 although its prefix is smaller; prefixes decide only when the powers match, as
    /// in 2e5 against 3e5. The body expects a &lt; b whenever a &gt; b is false, so a row with
    /// equal values would fail.
    /// </summary>
    [Theory]
    [InlineData(5f, 3, 9f, 2, true)]
    [InlineData(1f, 0, 9f, -1, true)]
    [InlineData(9f, 2, 5f, 3, false)]
    [InlineData(2f, 5, 3f, 5, false)]
    public void Order_compares_powers_first(float ap, int aPow, float bp, int bPow, bool greater)
    {
        var a = S(ap, aPow);
        var b = S(bp, bPow);
        Assert.Equal(greater, a > b);
        Assert.Equal(!greater, a < b);
        // Max and Min must return one of the two operands itself; an equal copy would fail.
        Assert.Same(greater ? a : b, ScientificFloat.Max(a, b));
        Assert.Same(greater ? b : a, ScientificFloat.Min(a, b));
    }

    [Fact]
    public void Equality_treats_every_zero_alike_and_null_only_as_null()
    {
        // A zero that was given a power through the setter must still equal Zero, so equality
        // can't simply compare both parts.
        var zeroWithPower = new ScientificFloat { Power = 5 };
        Assert.True(zeroWithPower == ScientificFloat.Zero);
        Assert.True(S(2, 3) == S(2, 3));
        Assert.True(S(2, 3) != S(2, 4));
        Assert.True(S(2, 3) >= S(2, 3));
        Assert.True(S(2, 3) <= S(2, 3));
        Assert.False(S(2, 3) > S(2, 3) || S(2, 3) < S(2, 3));
        Assert.False(S(2, 3) == null);
        // The cast makes the compiler pick the type's own == operator, which has to cope with null
        // on both sides.
        Assert.True((ScientificFloat?)null == null);
    }

    /// <summary>
    /// Each plain number converts implicitly to ScientificFloat as its row is added. The ulong row
    /// lies above the signed 64-bit range, and the smallest positive float and double both collapse
    /// to zero.
    /// </summary>
    public static TheoryData<string, ScientificFloat, float, int> Conversions => new()
    {
        { "int", 1234567, 1.234567f, 6 },
        { "int zero", 0, 0f, 0 },
        { "negative int", -42, -4.2f, 1 },
        { "ulong", 18_000_000_000_000_000_000UL, 1.8f, 19 },
        { "float", 0.00025f, 2.5f, -4 },
        { "float below epsilon", float.Epsilon, 0f, 0 },
        { "double", 6.02e23, 6.02f, 23 },
        { "double below epsilon", double.Epsilon, 0f, 0 },
        { "decimal", 1500.5m, 1.5005f, 3 },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void Conversions_from_numbers_go_through_exponent_notation(string _, ScientificFloat value, float prefix, int power) =>
        AssertIs(prefix, power, value);

    [Fact]
    public void Conversions_to_numbers_and_text()
    {
        Assert.Equal(1500, (double)S(1.5f, 3));
        Assert.Equal(2000UL, (ulong)S(2, 3));
        // 1e400 is above the largest double, about 1.8e308, so the cast gives infinity and doesn't
        // throw.
        Assert.True(double.IsPositiveInfinity((double)S(1, 400)));
        Assert.Equal("1.5E+3", S(1.5f, 3).ToString());
        Assert.Equal("2E-4", S(2, -4).ToString());
    }

    [Fact]
    public void Setting_a_part_to_a_new_value_notifies()
    {
        var value = S(2, 3);
        var changes = 0;
        value.PropertyChanged += () => changes++;
        value.Prefix = 2;
        value.Power = 3;
        // Writing the value a part already holds must stay silent; the two real changes below
        // notify once each.
        Assert.Equal(0, changes);
        value.Prefix = 3;
        value.Power = 4;
        Assert.Equal(2, changes);
    }

    /// <summary>
    /// The prefix comes from the first six digits and the power from the length less one: "1234567"
    /// gives 1.23456 and 6, cutting the 7 without rounding. Empty or non-numeric text yields zero,
    /// not an exception.
    /// </summary>
    [Theory]
    [InlineData("1234567", 1.23456f, 6)]
    [InlineData("42", 4.2f, 1)]
    [InlineData("7", 7f, 0)]
    [InlineData("0", 0f, 0)]
    [InlineData("", 0f, 0)]
    [InlineData("12x", 0f, 0)]
    public void Parsing_digits_takes_six_for_the_prefix_and_the_length_for_the_power(string digits, float prefix, int power) =>
        AssertIs(prefix, power, digits.ParseScientificFloat());

    /// <summary>
    /// Unlike digit parsing, this form throws on bad input: IndexOutOfRangeException when the
    /// exponent is missing, FormatException when the parts around the "e" aren't numbers.
    /// </summary>
    [Fact]
    public void Parsing_exponent_text()
    {
        AssertIs(1.5f, 3, "1.5E3".ParseScientificFloatString());
        AssertIs(2.5f, -2, "25e-3".ParseScientificFloatString());
        AssertIs(0f, 0, "0e0".ParseScientificFloatString());
        Assert.Throws<IndexOutOfRangeException>(() => "15".ParseScientificFloatString());
        Assert.Throws<FormatException>(() => "xey".ParseScientificFloatString());
    }

    /// <summary>
    /// The decimals kept are the smaller of digits and power, since further ones would lie below
    /// the units. 1.25678 with power 1 and 3 digits keeps one decimal, giving 1.3 or 1.2; 9.87 with
    /// power 0 keeps none, and its rounded prefix stays at 10.
    /// </summary>
    [Theory]
    [InlineData(1.23456f, 4, 2, 1.23f, 1.23f)]
    [InlineData(1.25678f, 1, 3, 1.3f, 1.2f)]
    [InlineData(9.87f, 0, 2, 10f, 9f)]
    public void Round_and_floor_keep_at_most_power_many_decimals(float prefix, int power, int digits, float rounded, float floored)
    {
        var value = S(prefix, power);
        // Round changes the value in place and returns it, so FloorToInt below needs a freshly
        // built one.
        Assert.Same(value, value.Round(digits));
        Assert.Equal(rounded, value.Prefix, 5);
        Assert.Equal(floored, S(prefix, power).FloorToInt(digits).Prefix, 5);
    }

    /// <summary>
    /// The power splits into groups of three: 1.25e4 is 12.5 with one group, hence "12.5k". After
    /// k, m, b and t, two-letter suffixes start at power 15 with "aa"; "az" is 25 groups later at
    /// 90, and 93 rolls over to "ba".
    /// </summary>
    [Theory]
    [InlineData(1.25f, 4, 2, "12.5k")]
    [InlineData(5f, 2, 2, "500")]
    [InlineData(1.2345f, 2, 2, "123")]
    [InlineData(1f, 15, 2, "1aa")]
    [InlineData(1f, 18, 2, "1ab")]
    [InlineData(1f, 90, 2, "1az")]
    [InlineData(1f, 93, 2, "1ba")]
    [InlineData(1.2341f, 3, 2, "1.23k")]
    [InlineData(1.2346f, 3, 2, "1.24k")]
    [InlineData(1.5f, 6, 0, "2m")]
    [InlineData(2f, 9, 2, "2b")]
    [InlineData(3.33f, 13, 1, "33.3t")]
    public void Beautify_groups_by_thousands_with_short_suffixes(float prefix, int power, int decimals, string text)
    {
        var culture = CultureInfo.CurrentCulture;
        // The expected texts use a decimal point, which depends on the current culture. The
        // finally block puts the old culture back even when the assertion fails.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal(text, S(prefix, power).Beautify(decimals));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }
}
