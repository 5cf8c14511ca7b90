namespace ConvoyRush.Engine.Core;

internal static class TextChars
{
    /// <summary>Whether the char at <paramref name="i"/> is half of a surrogate pair without its other half (it would not survive UTF-8).</summary>
    public static bool IsLoneSurrogate(string value, int i)
    {
        var c = value[i];
        if (char.IsHighSurrogate(c))
            return i + 1 >= value.Length || !char.IsLowSurrogate(value[i + 1]);
        if (char.IsLowSurrogate(c))
            return i == 0 || !char.IsHighSurrogate(value[i - 1]);
        return false;
    }
}
