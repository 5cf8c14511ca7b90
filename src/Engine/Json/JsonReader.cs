using System.Globalization;
using System.Text;
using System.Text.Json;
using ConvoyRush.Engine.Core;

namespace ConvoyRush.Engine.Json;

/// <summary>
/// Reads JSON text (RFC 8259, strict: no comments, no trailing commas) into plain values: an object
/// becomes a <see cref="Dictionary{TKey,TValue}"/> of string to object (member order kept, a repeated
/// name keeps its last value), an array a <see cref="List{T}"/> of object, an integer that fits a
/// <see cref="long"/> a long, any other number a double, and strings, booleans and null as themselves.
/// The text is read by System.Text.Json; escaped lone surrogate halves are kept, so any string the
/// writer wrote reads back as it was.
/// </summary>
public static class JsonReader
{
    /// <summary>Deeper nesting than this is refused rather than risking the stack.</summary>
    public const int MaxDepth = 256;

    private const int EscapeLength = 6;

    private static readonly JsonReaderOptions Options = new()
    {
        // One more than ours, so that our own check, with our own message, is the one that refuses.
        MaxDepth = MaxDepth + 1,
        CommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
    };

    /// <summary>The value of <paramref name="text"/>; throws <see cref="JsonParseException"/> when it does not parse.</summary>
    public static object? Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return new TreeReader(text, keepNumberText: false).ReadDocument();
    }

    /// <summary>Like <see cref="Parse"/>, but answers false with the error text instead of throwing.</summary>
    public static bool TryParse(string? text, out object? value, out string error)
    {
        if (text is null)
        {
            value = null;
            error = "There is no JSON text (null).";
            return false;
        }
        try
        {
            value = Parse(text);
            error = "";
            return true;
        }
        catch (JsonParseException exception)
        {
            value = null;
            error = exception.Message;
            return false;
        }
    }

    /// <summary>The object at the top of <paramref name="text"/>, or null when the text does not parse or holds something else.</summary>
    public static Dictionary<string, object?>? TryParseObject(string? text) =>
        TryParse(text, out var value, out _) ? value as Dictionary<string, object?> : null;

    /// <summary>The characters of a string's text between its quotes, escapes (valid ones, as the library checked them) replaced.</summary>
    internal static string Unescape(string raw)
    {
        if (!raw.Contains('\\', StringComparison.Ordinal))
            return raw;
        var text = new StringBuilder(raw.Length);
        for (var i = 0; i < raw.Length; i++)
        {
            if (raw[i] != '\\' || i + 1 >= raw.Length)
            {
                text.Append(raw[i]);
                continue;
            }
            var escape = raw[++i];
            if (escape == 'u' && i + 4 < raw.Length
                && ushort.TryParse(raw.AsSpan(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code))
            {
                text.Append((char)code);
                i += 4;
                continue;
            }
            text.Append(escape switch
            {
                'b' => '\b',
                'f' => '\f',
                'n' => '\n',
                'r' => '\r',
                't' => '\t',
                _ => escape,
            });
        }
        return text.ToString();
    }

    /// <summary>Parses with numbers left as <see cref="JsonNumber"/>, for the object reader.</summary>
    internal static object? ParseKeepingNumbers(string text) => new TreeReader(text, keepNumberText: true).ReadDocument();

    /// <summary>Builds the tree from the tokens of one text; a refused text is explained by <see cref="JsonSyntaxError"/>.</summary>
    private sealed class TreeReader
    {
        private readonly string _original;
        private readonly string _text;
        private readonly byte[] _utf8;
        private readonly bool _keepNumberText;
        private readonly Stack<bool> _inArray = new();

        // Where the text read differs from the text given: a leading byte-order mark left out, and the
        // offsets (in the text read) of the escapes written for lone surrogate halves.
        private readonly int _markLength;
        private readonly List<int> _escapedSurrogates = [];

        public TreeReader(string text, bool keepNumberText)
        {
            _original = text;
            // A byte-order mark at the start is not part of the value.
            _markLength = text.StartsWith('\uFEFF') ? 1 : 0;
            _text = EscapeLoneSurrogates(text, _markLength);
            _utf8 = Encoding.UTF8.GetBytes(_text);
            _keepNumberText = keepNumberText;
        }

        public object? ReadDocument()
        {
            var reader = new Utf8JsonReader(_utf8, Options);
            Next(ref reader);
            var value = ReadValue(ref reader);
            var end = reader.BytesConsumed;
            try
            {
                if (!reader.Read())
                    return value;
            }
            catch (JsonException exception)
            {
                throw Explain(end, Expectation.End, exception);
            }
            throw Explain(end, Expectation.End);
        }

        private object? ReadValue(ref Utf8JsonReader reader)
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.StartObject:
                    Enter(ref reader, isArray: false);
                    var members = new Dictionary<string, object?>(StringComparer.Ordinal);
                    for (Next(ref reader); reader.TokenType != JsonTokenType.EndObject; Next(ref reader))
                    {
                        var name = ReadString(ref reader);
                        Next(ref reader);
                        members[name] = ReadValue(ref reader);
                    }
                    _inArray.Pop();
                    return members;
                case JsonTokenType.StartArray:
                    Enter(ref reader, isArray: true);
                    var items = new List<object?>();
                    for (Next(ref reader); reader.TokenType != JsonTokenType.EndArray; Next(ref reader))
                        items.Add(ReadValue(ref reader));
                    _inArray.Pop();
                    return items;
                case JsonTokenType.String:
                    return ReadString(ref reader);
                case JsonTokenType.Number:
                    return ReadNumber(ref reader);
                case JsonTokenType.True:
                    return true;
                case JsonTokenType.False:
                    return false;
                default:
                    return null;
            }
        }

        private void Enter(ref Utf8JsonReader reader, bool isArray)
        {
            if (_inArray.Count >= MaxDepth)
                throw Error(reader.TokenStartIndex, $"Expected at most {MaxDepth} levels of nesting");
            _inArray.Push(isArray);
        }

        private static string ReadString(ref Utf8JsonReader reader)
        {
            try
            {
                return reader.GetString()!;
            }
            catch (InvalidOperationException) when (reader.ValueIsEscaped)
            {
                // Only an escaped lone surrogate half has no UTF-8 form for the library to unescape to.
                return Unescape(Encoding.UTF8.GetString(reader.ValueSpan));
            }
        }

        private object ReadNumber(ref Utf8JsonReader reader)
        {
            var digits = reader.ValueSpan;
            var isInteger = digits.IndexOfAny((byte)'.', (byte)'e', (byte)'E') < 0;
            if (isInteger && reader.TryGetInt64(out var whole))
                return _keepNumberText ? new JsonNumber(Encoding.ASCII.GetString(digits)) : whole;
            // Checked for both readers, so a text the tree reader refuses is refused by the object reader too.
            if (!reader.TryGetDouble(out var real) || !double.IsFinite(real))
                throw Error(reader.TokenStartIndex, "Expected a number within the range of a double");
            return _keepNumberText ? new JsonNumber(Encoding.ASCII.GetString(digits)) : real;
        }

        /// <summary>Reads the next token, explaining in our words what was wrong when the library refuses the text there.</summary>
        private void Next(ref Utf8JsonReader reader)
        {
            var readUpTo = reader.BytesConsumed;
            var expected = ExpectationAfter(reader.TokenType);
            try
            {
                if (reader.Read())
                    return;
            }
            catch (JsonException exception)
            {
                throw Explain(readUpTo, expected, exception);
            }
            throw Explain(readUpTo, expected);
        }

        private Expectation ExpectationAfter(JsonTokenType token) => token switch
        {
            JsonTokenType.None or JsonTokenType.PropertyName => Expectation.Value,
            JsonTokenType.StartObject => Expectation.MemberOrEnd,
            JsonTokenType.StartArray => Expectation.ValueOrEnd,
            _ => !_inArray.TryPeek(out var isArray) ? Expectation.End
                : isArray ? Expectation.CommaOrArrayEnd : Expectation.CommaOrObjectEnd,
        };

        private JsonParseException Explain(long readUpTo, Expectation expected, JsonException? refusal = null)
        {
            var from = OriginalOffset(CharOffset(readUpTo));
            var afterValue = !_inArray.TryPeek(out var isArray) ? Expectation.End
                : isArray ? Expectation.CommaOrArrayEnd : Expectation.CommaOrObjectEnd;
            return JsonSyntaxError.Explain(_original, from, expected, afterValue) ?? LibraryError(refusal);
        }

        /// <summary>The library's own words, for a fault our explanation does not name, at the place the library gives.</summary>
        private JsonParseException LibraryError(JsonException? refusal)
        {
            var what = refusal?.Message ?? "The JSON text does not parse";
            var place = what.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (place >= 0)
                what = what[..place];
            var lineStart = 0;
            for (var line = 0L; line < (refusal?.LineNumber ?? 0) && lineStart < _text.Length; line++)
                lineStart = _text.IndexOf('\n', lineStart) + 1;
            var lineBytes = Encoding.UTF8.GetByteCount(_text.AsSpan(0, lineStart));
            return Error(lineBytes + (refusal?.BytePositionInLine ?? 0), what.TrimEnd('.'));
        }

        private JsonParseException Error(long byteOffset, string what) =>
            JsonParseException.At(_original, OriginalOffset(CharOffset(byteOffset)), what);

        private int CharOffset(long byteOffset) =>
            Encoding.UTF8.GetCharCount(_utf8, 0, (int)Math.Min(byteOffset, _utf8.Length));

        /// <summary>The offset in the text given of <paramref name="offset"/> in the text read.</summary>
        private int OriginalOffset(int offset)
        {
            var original = offset + _markLength;
            foreach (var escape in _escapedSurrogates)
            {
                if (escape >= offset)
                    break;
                // An offset inside an escape is the lone half it stands for; one past it is five characters on.
                original -= Math.Min(offset - escape, EscapeLength - 1);
            }
            return original;
        }

        /// <summary>
        /// The text to read: without the byte-order mark, and with each lone surrogate half written as
        /// its escape, which inside a string reads back as itself, as it always has, and elsewhere is
        /// refused as before. UTF-8 has no form for a lone half.
        /// </summary>
        private string EscapeLoneSurrogates(string text, int start)
        {
            if (text.AsSpan(start).IndexOfAnyInRange('\uD800', '\uDFFF') < 0)
                return text[start..];
            var escaped = new StringBuilder(text.Length + 16);
            for (var i = start; i < text.Length; i++)
            {
                if (!TextChars.IsLoneSurrogate(text, i))
                {
                    escaped.Append(text[i]);
                    continue;
                }
                if (FollowsEscapingBackslash(text, i))
                {
                    // Its escape would pair with that backslash into a valid one; the text is refused either way.
                    escaped.Append('x');
                    continue;
                }
                _escapedSurrogates.Add(escaped.Length);
                escaped.Append("\\u").Append(((int)text[i]).ToString("X4", CultureInfo.InvariantCulture));
            }
            return escaped.ToString();
        }

        private static bool FollowsEscapingBackslash(string text, int i)
        {
            var backslashes = 0;
            while (i - backslashes > 0 && text[i - backslashes - 1] == '\\')
                backslashes++;
            return backslashes % 2 == 1;
        }
    }
}
