/*
 * Computes every stored value from the generation and the entry's index alone, so a checker that
 * reads the generation can recompute all the others and spot a mix of two saves.
 */
using System.Globalization;
using ConvoyRush.Engine.Platform;

namespace ConvoyRush.PrefsWriter;

/// <summary>The content of one generation, shared by the writer and the test that checks it.</summary>
public static class PrefsWriterKeys
{
    public const string Generation = "generation";
    public const int Entries = 60;

    public static void Fill(IPreferences preferences, int generation)
    {
        preferences.SetInt(Generation, generation);
        for (var i = 0; i < Entries; i++)
        {
            preferences.SetString(StringKey(i), ExpectedString(generation, i));
            preferences.SetFloat(FloatKey(i), ExpectedFloat(generation, i));
        }
    }

    public static string StringKey(int i) => "text" + i.ToString("D2", CultureInfo.InvariantCulture);

    public static string FloatKey(int i) => "number" + i.ToString("D2", CultureInfo.InvariantCulture);

    /// <summary>
    /// The length varies with the generation as well as the text: generation 53 and index 27 give
    /// "53:27:" followed by 103 times 'b'.
    /// </summary>
    public static string ExpectedString(int generation, int i) =>
        $"{generation}:{i}:" + new string((char)('a' + i % 26), 100 + generation % 50);

    public static float ExpectedFloat(int generation, int i) => generation / 7f + i * 0.1f;
}
