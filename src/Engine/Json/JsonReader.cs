using System.Globalization;
using System.Text;

namespace ConvoyRush.Engine.Json;

/// <summary>
/// Reads JSON text (RFC 8259, strict: no comments, no trailing commas) into plain values: an object
/// becomes a <see cref="Dictionary{TKey,TValue}"/> of string to object (member order kept, a repeated
/// name keeps its last value), an array a <see cref="List{T}"/> of object, an integer that fits a
/// <see cref="long"/> a long, any other number a double, and strings, booleans and null as themselves.
/// </summary>
public static class JsonReader
{
    /// <summary>Deeper nesting than this is refused rather than risking the stack.</summary>
    public const int MaxDepth = 256;

    /// <summary>The value of <paramref name="text"/>; throws <see cref="JsonParseException"/> when it does not parse.</summary>
    public static object? Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return new Parser(text, keepNumberText: false).ParseDocument();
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

    /// <summary>Parses with numbers left as <see cref="JsonNumber"/>, for the object reader.</summary>
    internal static object? ParseKeepingNumbers(string text) => new Parser(text, keepNumberText: true).ParseDocument();

    private sealed class Parser(string text, bool keepNumberText)
    {
        private readonly StringBuilder _buffer = new();
        private int _position;
        private int _depth;

        public object? ParseDocument()
        {
            // A byte-order mark at the start is not part of the value.
            if (text.Length > 0 && text[0] == '\uFEFF')
                _position = 1;
            SkipWhitespace();
            var value = ParseValue();
            SkipWhitespace();
            if (_position < text.Length)
                throw Error($"Expected the end of the text but found {Describe(_position)}");
            return value;
        }

        private object? ParseValue()
        {
            if (_position >= text.Length)
                throw Error("Expected a value but the text ended");
            var c = text[_position];
            switch (c)
            {
                case '{':
                    return ParseObject();
                case '[':
                    return ParseArray();
                case '"':
                    return ParseString();
                case 't':
                    ExpectWord("true");
                    return true;
                case 'f':
                    ExpectWord("false");
                    return false;
                case 'n':
                    ExpectWord("null");
                    return null;
                default:
                    if (c == '-' || (c >= '0' && c <= '9'))
                        return ParseNumber();
                    throw Error($"Expected a value (object, array, string, number, true, false or null) but found {Describe(_position)}");
            }
        }

        private Dictionary<string, object?> ParseObject()
        {
            Enter();
            _position++;
            var members = new Dictionary<string, object?>(StringComparer.Ordinal);
            SkipWhitespace();
            if (Peek() == '}')
            {
                _position++;
                _depth--;
                return members;
            }
            while (true)
            {
                SkipWhitespace();
                if (Peek() != '"')
                    throw Error($"Expected a member name in double quotes but found {Describe(_position)}");
                var name = ParseString();
                SkipWhitespace();
                if (Peek() != ':')
                    throw Error($"Expected ':' after the member name \"{name}\" but found {Describe(_position)}");
                _position++;
                SkipWhitespace();
                members[name] = ParseValue();
                SkipWhitespace();
                var next = Peek();
                _position++;
                if (next == '}')
                    break;
                if (next != ',')
                    throw Error($"Expected ',' or '}}' in an object but found {Describe(_position - 1)}", _position - 1);
            }
            _depth--;
            return members;
        }

        private List<object?> ParseArray()
        {
            Enter();
            _position++;
            var items = new List<object?>();
            SkipWhitespace();
            if (Peek() == ']')
            {
                _position++;
                _depth--;
                return items;
            }
            while (true)
            {
                SkipWhitespace();
                items.Add(ParseValue());
                SkipWhitespace();
                var next = Peek();
                _position++;
                if (next == ']')
                    break;
                if (next != ',')
                    throw Error($"Expected ',' or ']' in an array but found {Describe(_position - 1)}", _position - 1);
            }
            _depth--;
            return items;
        }

        private string ParseString()
        {
            var start = _position;
            _position++;
            _buffer.Clear();
            while (true)
            {
                if (_position >= text.Length)
                    throw Error("Expected the closing '\"' of the string that starts here but the text ended", start);
                var c = text[_position];
                if (c == '"')
                {
                    _position++;
                    return _buffer.ToString();
                }
                if (c < ' ')
                    throw Error($"Expected an escape sequence for the control character U+{(int)c:X4} inside a string");
                if (c != '\\')
                {
                    _buffer.Append(c);
                    _position++;
                    continue;
                }
                if (_position + 1 >= text.Length)
                    throw Error("Expected an escape sequence after '\\' but the text ended");
                var escape = text[_position + 1];
                switch (escape)
                {
                    case '"': _buffer.Append('"'); break;
                    case '\\': _buffer.Append('\\'); break;
                    case '/': _buffer.Append('/'); break;
                    case 'b': _buffer.Append('\b'); break;
                    case 'f': _buffer.Append('\f'); break;
                    case 'n': _buffer.Append('\n'); break;
                    case 'r': _buffer.Append('\r'); break;
                    case 't': _buffer.Append('\t'); break;
                    case 'u':
                        if (_position + 6 > text.Length
                            || !ushort.TryParse(text.AsSpan(_position + 2, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code))
                            throw Error("Expected four hexadecimal digits after '\\u'");
                        // Surrogate halves are kept as they come, so any string round-trips.
                        _buffer.Append((char)code);
                        _position += 4;
                        break;
                    default:
                        throw Error($"Expected a valid escape character after '\\' but found {Describe(_position + 1)}", _position + 1);
                }
                _position += 2;
            }
        }

        private object ParseNumber()
        {
            var start = _position;
            if (Peek() == '-')
                _position++;
            if (Peek() == '0')
            {
                _position++;
                if (IsDigit(Peek()))
                    throw Error("Expected no leading zero in a number", start);
            }
            else if (!SkipDigits())
                throw Error($"Expected a digit in a number but found {Describe(_position)}");
            var isInteger = true;
            if (Peek() == '.')
            {
                isInteger = false;
                _position++;
                if (!SkipDigits())
                    throw Error($"Expected a digit after the decimal point but found {Describe(_position)}");
            }
            if (Peek() is 'e' or 'E')
            {
                isInteger = false;
                _position++;
                if (Peek() is '+' or '-')
                    _position++;
                if (!SkipDigits())
                    throw Error($"Expected a digit in the exponent but found {Describe(_position)}");
            }
            var digits = text.Substring(start, _position - start);
            if (isInteger && long.TryParse(digits, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var whole))
                return keepNumberText ? new JsonNumber(digits) : whole;
            // Checked for both readers, so a text the tree reader refuses is refused by the object reader too.
            var real = double.Parse(digits, NumberStyles.Float, CultureInfo.InvariantCulture);
            if (double.IsInfinity(real))
                throw Error("Expected a number within the range of a double", start);
            return keepNumberText ? new JsonNumber(digits) : real;
        }

        private bool SkipDigits()
        {
            var start = _position;
            while (IsDigit(Peek()))
                _position++;
            return _position > start;
        }

        private void ExpectWord(string word)
        {
            if (string.CompareOrdinal(text, _position, word, 0, word.Length) != 0)
                throw Error($"Expected '{word}' but found {Describe(_position)}");
            _position += word.Length;
        }

        private void Enter()
        {
            if (++_depth > MaxDepth)
                throw Error($"Expected at most {MaxDepth} levels of nesting");
        }

        private void SkipWhitespace()
        {
            while (_position < text.Length && text[_position] is ' ' or '\t' or '\n' or '\r')
                _position++;
        }

        private char Peek() => _position < text.Length ? text[_position] : '\0';

        private static bool IsDigit(char c) => c >= '0' && c <= '9';

        private string Describe(int position)
        {
            if (position >= text.Length)
                return "the end of the text";
            var c = text[position];
            return c < ' ' || char.IsSurrogate(c) ? $"U+{(int)c:X4}" : $"'{c}'";
        }

        private JsonParseException Error(string what) => Error(what, _position);

        private JsonParseException Error(string what, int position)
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
    }
}
