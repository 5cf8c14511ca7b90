using ConvoyRush.Engine.Interface;

namespace ConvoyRush.Engine.Raylib;

/// <summary>Measures interface text with the same fonts the window draws it with, in reference units.</summary>
internal sealed class FontMeasurer(FontSet fonts) : ITextMeasurer
{
    /// <summary>Lines sit 1.2 font sizes apart, the same as the headless measurer.</summary>
    public const float LineHeightFactor = 1.2f;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => FontSet.Measure(fonts.Face(bold), text, fontSize);

    public float LineHeight(float fontSize) => fontSize * LineHeightFactor;
}
