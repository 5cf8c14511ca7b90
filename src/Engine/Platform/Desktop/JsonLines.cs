using System.Text;
using ConvoyRush.Engine.Json;

namespace ConvoyRush.Engine.Platform.Desktop;

/// <summary>
/// Files of one JSON object per line, written by appending. A crash while a line was being written
/// leaves it torn: the last line then does not read as an object. Any other line that does not read
/// means the file was damaged some other way.
/// </summary>
internal static class JsonLines
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>What a file holds: its objects in order, and whether its last line was torn and left out.</summary>
    public sealed record Contents(List<Dictionary<string, object?>> Objects, bool TornLastLine, bool EndsWithNewline);

    /// <summary>Reads the lines of <paramref name="bytes"/>; a damaged line before the last one is a <see cref="FormatException"/> naming it.</summary>
    public static Contents Read(ReadOnlySpan<byte> bytes, string path)
    {
        var endsWithNewline = bytes.IsEmpty || bytes[^1] == (byte)'\n';
        var objects = new List<Dictionary<string, object?>>();
        var torn = false;
        var lineNumber = 0;
        while (!bytes.IsEmpty)
        {
            lineNumber++;
            var end = bytes.IndexOf((byte)'\n');
            var line = end < 0 ? bytes : bytes[..end];
            bytes = end < 0 ? [] : bytes[(end + 1)..];
            var isLast = bytes.IsEmpty;
            if (line.IsEmpty)
                continue;
            var parsed = TryParse(line);
            if (parsed is not null)
                objects.Add(parsed);
            else if (isLast)
                torn = true;
            else
                throw new FormatException($"{path}: line {lineNumber} is not a JSON object.");
        }
        return new Contents(objects, torn, endsWithNewline);
    }

    private static Dictionary<string, object?>? TryParse(ReadOnlySpan<byte> line)
    {
        string text;
        try
        {
            text = StrictUtf8.GetString(line);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
        return JsonReader.TryParseObject(text);
    }
}
