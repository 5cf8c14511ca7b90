namespace ConvoyRush.Engine.Json;

/// <summary>
/// A JSON text that does not parse, or that does not fit the object it is read into. The message says
/// where (line, column and character offset) and what was expected there.
/// </summary>
public sealed class JsonParseException : FormatException
{
    public JsonParseException(string message)
        : base(message)
    {
        Position = -1;
    }

    public JsonParseException(string message, Exception innerException)
        : base(message, innerException)
    {
        Position = -1;
    }

    public JsonParseException()
        : this("The JSON text does not parse.")
    {
    }

    private JsonParseException(string what, int position, int line, int column)
        : base($"{what} at line {line}, column {column} (offset {position}).")
    {
        Position = position;
        Line = line;
        Column = column;
    }

    /// <summary>An error about the character at <paramref name="position"/> of <paramref name="text"/>, with its line and column.</summary>
    internal static JsonParseException At(string text, int position, string what)
    {
        position = Math.Min(position, text.Length);
        var line = 1;
        var lineStart = 0;
        for (var i = 0; i < position; i++)
        {
            if (text[i] == '\n')
            {
                line++;
                lineStart = i + 1;
            }
        }
        return new JsonParseException(what, position, line, position - lineStart + 1);
    }

    /// <summary>Offset of the offending character in the text, or -1 when the error is not about a place in the text.</summary>
    public int Position { get; }

    /// <summary>1-based line of <see cref="Position"/>.</summary>
    public int Line { get; }

    /// <summary>1-based column of <see cref="Position"/>.</summary>
    public int Column { get; }
}
