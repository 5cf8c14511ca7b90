using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Platform.Headless;

namespace ConvoyRush.Engine.Platform.Desktop;

/// <summary>
/// The text form of the preferences file (UTF-8, LF line ends):
/// <code>
/// ConvoyRush preferences 1
/// i	PlayerLevel	12
/// f	Volume	3F400000
/// s	Name	first line\nsecond\tcolumn
/// end	3	(SHA-256 of every byte before this line, hexadecimal)
/// </code>
/// One entry a line: a type tag (i: 32-bit integer in decimal, f: float as the eight hex digits of
/// its bits, so it reads back bit for bit, s: string), a tab, the key, a tab, the value. Keys and
/// strings escape backslash, tab, line feed, carriage return, other control characters and lone
/// surrogate halves (\\ \t \n \r \uXXXX). Entries are sorted by key. The closing line counts the
/// entries and carries a checksum, so a truncated, zero-filled or damaged file is told from a good one.
/// </summary>
public static class PreferencesFileFormat
{
    public const string Header = "ConvoyRush preferences 1";

    public static byte[] Write(IEnumerable<KeyValuePair<string, PreferenceValue>> entries)
    {
        var text = new StringBuilder();
        text.Append(Header).Append('\n');
        var count = 0;
        foreach (var (key, value) in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            count++;
            AppendEntry(text, key, value);
            text.Append('\n');
        }
        var body = Encoding.UTF8.GetBytes(text.ToString());
        var end = Encoding.UTF8.GetBytes($"end\t{count}\t{Convert.ToHexString(SHA256.HashData(body))}\n");
        return [.. body, .. end];
    }

    /// <summary>The entries of a file's bytes; throws <see cref="FormatException"/> saying what is wrong.</summary>
    public static Dictionary<string, PreferenceValue> Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.IsEmpty)
            throw new FormatException("the file is empty");
        var endStart = bytes[..^1].LastIndexOf((byte)'\n') + 1;
        if (bytes[^1] != (byte)'\n' || endStart == 0)
            throw new FormatException("the file is truncated (no closing line)");
        var body = bytes[..endStart];
        var endLine = Utf8(bytes[endStart..^1]).Split('\t');
        if (endLine.Length != 3 || endLine[0] != "end" || !int.TryParse(endLine[1], NumberStyles.None, CultureInfo.InvariantCulture, out var count))
            throw new FormatException("the file is truncated or damaged (bad closing line)");
        if (!string.Equals(endLine[2], Convert.ToHexString(SHA256.HashData(body)), StringComparison.Ordinal))
            throw new FormatException("the checksum does not match the content");

        var lines = Utf8(body[..^1]).Split('\n');
        if (lines[0] != Header)
            throw new FormatException($"the first line is not \"{Header}\"");
        if (lines.Length - 1 != count)
            throw new FormatException($"the closing line counts {count} entries but there are {lines.Length - 1}");
        var entries = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        for (var i = 1; i < lines.Length; i++)
        {
            var (key, value) = ReadEntry(lines[i], i + 1);
            entries[key] = value;
        }
        return entries;
    }

    /// <summary>One entry as a line of the file writes it, without the line end: type tag, tab, key, tab, value.</summary>
    public static void AppendEntry(StringBuilder text, string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(text);
        text.Append(value.Type switch
        {
            PreferenceType.Int => 'i',
            PreferenceType.Float => 'f',
            _ => 's',
        });
        text.Append('\t');
        Escape(text, key);
        text.Append('\t');
        switch (value.Type)
        {
            case PreferenceType.Int:
                text.Append(value.Int.ToString(CultureInfo.InvariantCulture));
                break;
            case PreferenceType.Float:
                text.Append(BitConverter.SingleToInt32Bits(value.Float).ToString("X8", CultureInfo.InvariantCulture));
                break;
            default:
                Escape(text, value.String ?? "");
                break;
        }
    }

    /// <summary>The entry of one line as <see cref="AppendEntry"/> writes it; throws <see cref="FormatException"/> naming line <paramref name="lineNumber"/>.</summary>
    public static KeyValuePair<string, PreferenceValue> ReadEntry(string line, int lineNumber)
    {
        ArgumentNullException.ThrowIfNull(line);
        var fields = line.Split('\t');
        if (fields.Length != 3 || fields[0].Length != 1)
            throw new FormatException($"line {lineNumber} is not a type, a key and a value");
        var key = Unescape(fields[1], lineNumber);
        return new(key, fields[0][0] switch
        {
            'i' when int.TryParse(fields[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var whole) =>
                new PreferenceValue(PreferenceType.Int, whole, 0f, null),
            'f' when fields[2].Length == 8 && int.TryParse(fields[2], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var bits) =>
                new PreferenceValue(PreferenceType.Float, 0, BitConverter.Int32BitsToSingle(bits), null),
            's' => new PreferenceValue(PreferenceType.String, 0, 0f, Unescape(fields[2], lineNumber)),
            _ => throw new FormatException($"line {lineNumber} has an unknown type or a bad value"),
        });
    }

    private static string Utf8(ReadOnlySpan<byte> bytes)
    {
        try
        {
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new FormatException("the file is not valid UTF-8");
        }
    }

    private static void Escape(StringBuilder text, string value)
    {
        for (var i = 0; i < value.Length; i++)
        {
            var c = value[i];
            if (c == '\\')
                text.Append("\\\\");
            else if (c == '\t')
                text.Append("\\t");
            else if (c == '\n')
                text.Append("\\n");
            else if (c == '\r')
                text.Append("\\r");
            else if (c < ' ' || c == '\u007f' || TextChars.IsLoneSurrogate(value, i))
                text.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            else
                text.Append(c);
        }
    }

    private static string Unescape(string value, int line)
    {
        if (!value.Contains('\\', StringComparison.Ordinal))
            return value;
        var text = new StringBuilder(value.Length);
        for (var i = 0; i < value.Length; i++)
        {
            var c = value[i];
            if (c != '\\')
            {
                text.Append(c);
                continue;
            }
            var next = i + 1 < value.Length ? value[i + 1] : '\0';
            switch (next)
            {
                case '\\': text.Append('\\'); break;
                case 't': text.Append('\t'); break;
                case 'n': text.Append('\n'); break;
                case 'r': text.Append('\r'); break;
                case 'u' when i + 6 <= value.Length
                    && ushort.TryParse(value.AsSpan(i + 2, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code):
                    text.Append((char)code);
                    i += 4;
                    break;
                default:
                    throw new FormatException($"line {line} has a bad escape sequence");
            }
            i++;
        }
        return text.ToString();
    }
}
