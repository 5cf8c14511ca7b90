namespace ConvoyRush.Engine.Interface;

/// <summary>Measures text in reference units; the host supplies one backed by the font it draws with.</summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of <paramref name="text"/> on one line.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>Distance from one line to the next.</summary>
    float LineHeight(float fontSize);
}

/// <summary>
/// The headless measurer: every character, bold or not, is half the font size wide, and lines are
/// 1.2 font sizes apart. Deterministic, so layouts and link lookups can be checked by hand.
/// </summary>
public sealed class MonospaceTextMeasurer : ITextMeasurer
{
    public const float AdvanceFactor = 0.5f;
    public const float LineHeightFactor = 1.2f;

    public static MonospaceTextMeasurer Instance { get; } = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize * AdvanceFactor;

    public float LineHeight(float fontSize) => fontSize * LineHeightFactor;
}
