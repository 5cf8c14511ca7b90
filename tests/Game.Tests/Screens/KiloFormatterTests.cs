/*
 * Pins down the text of KiloFormatter for int and long amounts as tables of culture, amount and
 * result. The full stop serves as group mark below ten thousand and as decimal mark above it, in
 * en-US and de-DE alike. InCulture switches the culture around each call and restores it
 * afterwards.
 */
using System.Globalization;
using ConvoyRush.Game.Screens.Hud;

namespace ConvoyRush.Game.Tests.Screens;

/// <summary>Changes the current culture, so it runs with the other culture-touching tests, one at a time.</summary>
[Collection(GameCollection.Name)]
public sealed class KiloFormatterTests
{
    /// <summary>
    /// Letters start at 10000, so 9999 keeps its digits. Decimals are cut, not rounded: 999999
    /// gives 999.9K, and 1050000 is 1.05 million, cut to 1.0 and shown as 1M. int.MinValue is a
    /// case of its own because its positive counterpart does not fit in an int.
    /// </summary>
    [Theory]
    [InlineData("en-US", 0, "0")]
    [InlineData("en-US", 9999, "9.999")]
    [InlineData("en-US", 10000, "10K")]
    [InlineData("en-US", 12399, "12.3K")]
    [InlineData("en-US", 999999, "999.9K")]
    [InlineData("en-US", 1000000, "1M")]
    [InlineData("en-US", 1050000, "1M")]
    [InlineData("en-US", 1599999, "1.5M")]
    [InlineData("en-US", 999999999, "999.9M")]
    [InlineData("en-US", 1000000000, "1B")]
    [InlineData("en-US", 2147483647, "2.1B")]
    [InlineData("en-US", -12345, "-12.3K")]
    [InlineData("en-US", -5000, "-5.000")]
    [InlineData("en-US", -9999, "-9.999")]
    [InlineData("en-US", -10000, "-10K")]
    [InlineData("en-US", int.MinValue, "-2.1B")]
    [InlineData("de-DE", 9999, "9.999")]
    [InlineData("de-DE", 12399, "12.3K")]
    [InlineData("de-DE", 1500000, "1.5M")]
    [InlineData("de-DE", -12345, "-12.3K")]
    public void Thirty_two_bit_amounts_are_cut_to_one_decimal_with_a_full_stop(string culture, int amount, string expected) =>
        Assert.Equal(expected, InCulture(culture, () => KiloFormatter.KiloFormat(amount)));

    /// <summary>
    /// T is the largest letter, so bigger amounts just grow in front of it, as in 1234.5T.
    /// </summary>
    [Theory]
    [InlineData("en-US", 9999L, "9.999")]
    [InlineData("en-US", 10000L, "10K")]
    [InlineData("en-US", 999999L, "999.9K")]
    [InlineData("en-US", 1000000L, "1M")]
    [InlineData("en-US", 999999999999L, "999.9B")]
    [InlineData("en-US", 1000000000000L, "1T")]
    [InlineData("en-US", 1234567890123456L, "1234.5T")]
    [InlineData("en-US", -9999L, "-9.999")]
    [InlineData("en-US", -10000L, "-10K")]
    [InlineData("en-US", -1000000000000L, "-1T")]
    [InlineData("en-US", long.MinValue, "-9223372T")]
    [InlineData("de-DE", 2500000000000L, "2.5T")]
    public void Sixty_four_bit_amounts_add_trillions(string culture, long amount, string expected) =>
        Assert.Equal(expected, InCulture(culture, () => KiloFormatter.KiloFormat(amount)));

    /// <summary>
    /// Takes a delegate so that the formatting runs after the switch; a ready-made string would
    /// have been formatted in the old culture.
    /// </summary>
    private static string InCulture(string name, Func<string> format)
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
        try
        {
            return format();
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
