namespace ConvoyRush.Engine.Core;

/// <summary>
/// A value quoted back in a message, cut to a few dozen characters: a name or argument that is a
/// megabyte long must not put a megabyte on the screen or in the log.
/// </summary>
public static class EchoedText
{
    public const int MaxLength = 40;

    /// <summary>
    /// <paramref name="value"/> itself when it is at most <see cref="MaxLength"/> characters, else its
    /// start followed by "..." and its full length; a surrogate pair is never split.
    /// </summary>
    public static string Cut(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length <= MaxLength)
            return value;
        var end = char.IsHighSurrogate(value[MaxLength - 1]) ? MaxLength - 1 : MaxLength;
        return $"{value[..end]}... ({value.Length} characters)";
    }
}
