/*
 * Builds the exception that says what was expected at the point where a refused JSON text goes
 * wrong. Explain makes one Scan at the caller's position and runs Check on it up to three times,
 * first with the given expectation and then with the one that holds after a value. Each Check
 * moves the shared position past what it accepts, so the next one resumes there. A null result
 * means no fault so far, and the first fault found ends the search. Faults are handed back as
 * return values, so throwing them is left to the caller.
 */
using System.Globalization;

namespace ConvoyRush.Engine.Json;

/// <summary>What may come next in a JSON text, after the last token that read well.</summary>
internal enum Expectation
{
    Value,
    /// <summary>
    /// Either a closing brace or a whole member, which is checked in one step: quoted name, colon
    /// and value.
    /// </summary>
    MemberOrEnd,
    ValueOrEnd,
    CommaOrObjectEnd,
    CommaOrArrayEnd,
    End,
}

/// <summary>
/// Says, in the reader's own words and at the offending character, why a text that System.Text.Json
/// refused does not parse. The library decides what is valid; this only looks again at the few
/// characters after the last token that read well, so the message names what was expected there.
/// </summary>
internal static class JsonSyntaxError
{
    // Enough for a separator, a value and what must follow it: the library refuses within the next token.
    private const int MaxSteps = 3;

    /// <summary>The fault at or after <paramref name="position"/>, or null when none is found there.</summary>
    public static JsonParseException? Explain(string text, int position, Expectation expected, Expectation afterValue)
    {
        var scan = new Scan(text, position);
        // In the text 1 2, with Value expected first and End after it, step 0 passes over the 1
        // and step 1 finds '2' where the text had to end.
        for (var step = 0; step < MaxSteps; step++)
        {
            if (scan.Check(expected) is { } fault)
                return fault;
            // Nothing can follow a clean end. After a stop at a bracket the two expectations no
            // longer apply, because they describe only the nesting level the scan began in.
            if (expected == Expectation.End || scan.Stopped)
                return null;
            expected = afterValue;
        }
        return null;
    }

    private sealed class Scan(string text, int position)
    {
        private int _position = position;

        /// <summary>True once a check reached an opening or closing bracket, which the library reads well on its own.</summary>
        public bool Stopped { get; private set; }

        /// <summary>Checks what <paramref name="expected"/> allows, stepping over it; a value's check ends after the value.</summary>
        public JsonParseException? Check(Expectation expected)
        {
            SkipWhitespace();
            switch (expected)
            {
                case Expectation.End:
                    return _position < text.Length ? Error($"Expected the end of the text but found {Describe(_position)}") : null;
                case Expectation.MemberOrEnd:
                    return Peek() == '}' ? Stop() : CheckMember();
                case Expectation.ValueOrEnd:
                    return Peek() == ']' ? Stop() : CheckValue();
                case Expectation.CommaOrObjectEnd:
                    return CheckComma('}', "Expected ',' or '}' in an object") ?? CheckMember();
                case Expectation.CommaOrArrayEnd:
                    return CheckComma(']', "Expected ',' or ']' in an array") ?? CheckValue();
                default:
                    return CheckValue();
            }
        }

        private JsonParseException? CheckComma(char end, string expected)
        {
            var next = Peek();
            if (next == end)
                return Stop();
            if (next != ',')
                return Error($"{expected} but found {Describe(_position)}");
            _position++;
            SkipWhitespace();
            return null;
        }

        private JsonParseException? CheckMember()
        {
            // At the end of the text Peek gives '\0', which is not a quote, so a text that breaks
            // off here takes this branch too.
            if (Peek() != '"')
                return Error($"Expected a member name in double quotes but found {Describe(_position)}");
            var start = _position + 1;
            if (CheckString() is { } fault)
                return fault;
            // CheckString leaves the position one past the closing quote, hence the minus one. For
            // "ab" starting at 0, start is 1 and the position is 4, so the slice 1..3 holds ab. It
            // must run first, so that only a string with valid escapes is unescaped.
            var name = JsonReader.Unescape(text[start..(_position - 1)]);
            SkipWhitespace();
            if (Peek() != ':')
                return Error($"Expected ':' after the member name \"{name}\" but found {Describe(_position)}");
            _position++;
            SkipWhitespace();
            return CheckValue();
        }

        /// <summary>
        /// Expects the whitespace before the value to be skipped already, since a blank here would
        /// be reported as an unexpected character. Check, CheckComma and CheckMember each skip it
        /// beforehand.
        /// </summary>
        private JsonParseException? CheckValue()
        {
            if (_position >= text.Length)
                return Error("Expected a value but the text ended");
            switch (text[_position])
            {
                // The content of a nested object or array is not examined; the scan ends at its
                // opening bracket.
                case '{' or '[':
                    return Stop();
                case '"':
                    return CheckString();
                case 't':
                    return CheckWord("true");
                case 'f':
                    return CheckWord("false");
                case 'n':
                    return CheckWord("null");
                case '-' or (>= '0' and <= '9'):
                    return CheckNumber();
                default:
                    return Error($"Expected a value (object, array, string, number, true, false or null) but found {Describe(_position)}");
            }
        }

        private JsonParseException? CheckString()
        {
            // Keeps the index of the opening quote, so that an unclosed string is reported where
            // it begins and not at the end of the text.
            var start = _position++;
            while (true)
            {
                if (_position >= text.Length)
                    return Error("Expected the closing '\"' of the string that starts here but the text ended", start);
                var c = text[_position];
                if (c == '"')
                {
                    _position++;
                    return null;
                }
                // JSON does not allow a raw tab or line break inside a string. The position still
                // rests on that character, so the fault points at it.
                if (c < ' ')
                    return Error($"Expected an escape sequence for the control character U+{(int)c:X4} inside a string");
                if (c != '\\')
                {
                    _position++;
                    continue;
                }
                if (_position + 1 >= text.Length)
                    return Error("Expected an escape sequence after '\\' but the text ended");
                var escape = text[_position + 1];
                if (escape == 'u')
                {
                    // The whole escape takes six characters: backslash, u and four digits. The
                    // length test comes first because AsSpan would throw on a shorter rest, and
                    // AllowHexSpecifier alone admits neither signs nor blanks.
                    if (_position + 6 > text.Length || !ushort.TryParse(text.AsSpan(_position + 2, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out _))
                        return Error("Expected four hexadecimal digits after '\\u'");
                    _position += 6;
                }
                else if (escape is '"' or '\\' or '/' or 'b' or 'f' or 'n' or 'r' or 't')
                    _position += 2;
                else
                    return Error($"Expected a valid escape character after '\\' but found {Describe(_position + 1)}", _position + 1);
            }
        }

        private JsonParseException? CheckWord(string word)
        {
            // The ordinal comparison copes with a text that ends inside the word: "tru" simply
            // compares unequal to "true". Letters after a full match, as in "truex", are left for
            // the next check to find.
            if (string.CompareOrdinal(text, _position, word, 0, word.Length) != 0)
                return Error($"Expected '{word}' but found {Describe(_position)}");
            _position += word.Length;
            return null;
        }

        private JsonParseException? CheckNumber()
        {
            var start = _position;
            if (Peek() == '-')
                _position++;
            if (Peek() == '0')
            {
                _position++;
                // A zero must stand alone before a point or an exponent: 0.5 and -0 pass, while 01
                // is reported at the start of the number.
                if (char.IsAsciiDigit(Peek()))
                    return Error("Expected no leading zero in a number", start);
            }
            else if (!SkipDigits())
                return Error($"Expected a digit in a number but found {Describe(_position)}");
            if (Peek() == '.')
            {
                _position++;
                if (!SkipDigits())
                    return Error($"Expected a digit after the decimal point but found {Describe(_position)}");
            }
            if (Peek() is 'e' or 'E')
            {
                _position++;
                if (Peek() is '+' or '-')
                    _position++;
                if (!SkipDigits())
                    return Error($"Expected a digit in the exponent but found {Describe(_position)}");
            }
            // The characters are known to form a JSON number by now, so only the range is left to
            // test. Parsing 1e999 gives infinity instead of throwing, and the finite test turns
            // that into a fault.
            var real = double.Parse(text.AsSpan(start, _position - start), NumberStyles.Float, CultureInfo.InvariantCulture);
            return double.IsFinite(real) ? null : Error("Expected a number within the range of a double", start);
        }

        /// <summary>
        /// Gives null, as a check without a fault does; Explain tells the two apart by Stopped.
        /// </summary>
        private JsonParseException? Stop()
        {
            Stopped = true;
            return null;
        }

        /// <summary>
        /// False means that not one digit stood here, which is how "1." and "1e+" are caught.
        /// </summary>
        private bool SkipDigits()
        {
            var start = _position;
            while (char.IsAsciiDigit(Peek()))
                _position++;
            return _position > start;
        }

        private void SkipWhitespace()
        {
            while (_position < text.Length && text[_position] is ' ' or '\t' or '\n' or '\r')
                _position++;
        }

        /// <summary>
        /// Returns '\0' past the end, so callers can compare without testing the length. It matches
        /// none of the characters they look for.
        /// </summary>
        private char Peek() => _position < text.Length ? text[_position] : '\0';

        private string Describe(int at)
        {
            // Goes by the index and not by Peek, so that a real NUL character in the text is told
            // apart from its end.
            if (at >= text.Length)
                return "the end of the text";
            var c = text[at];
            // Control characters and halves of a surrogate pair cannot be shown on their own, so
            // they appear as code units: a tab becomes U+0009.
            return c < ' ' || char.IsSurrogate(c) ? $"U+{(int)c:X4}" : $"'{c}'";
        }

        private JsonParseException Error(string what) => Error(what, _position);

        private JsonParseException Error(string what, int at) => JsonParseException.At(text, at, what);
    }
}
