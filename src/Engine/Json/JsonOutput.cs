using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using ConvoyRush.Engine.Core;

namespace ConvoyRush.Engine.Json;

/// <summary>
/// The text side of writing JSON, on System.Text.Json's writer: punctuation, indentation (four
/// spaces) and string escapes are the library's; number formats are ours, so that a double always
/// reads back as a double. The tree writer and the object writer both go through it, so their output
/// agrees. Text is kept readable: only quotes, backslashes, control characters and characters that
/// JSON text should not carry raw are escaped.
/// </summary>
internal sealed class JsonOutput : IDisposable
{
    private static readonly JsonWriterOptions Compact = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private const int IndentSize = 4;

    private static readonly JsonWriterOptions Indented = Compact with { Indented = true, IndentSize = IndentSize, NewLine = "\n" };

    private readonly ArrayBufferWriter<byte> _buffer = new();
    private readonly Utf8JsonWriter _writer;
    private readonly bool _indented;
    private bool _afterName;

    public JsonOutput(bool indented)
    {
        _indented = indented;
        _writer = new Utf8JsonWriter(_buffer, indented ? Indented : Compact);
    }

    public override string ToString()
    {
        _writer.Flush();
        return Encoding.UTF8.GetString(_buffer.WrittenSpan);
    }

    public void Dispose() => _writer.Dispose();

    public void BeginObject()
    {
        _afterName = false;
        _writer.WriteStartObject();
    }

    public void EndObject() => _writer.WriteEndObject();

    public void BeginArray()
    {
        _afterName = false;
        _writer.WriteStartArray();
    }

    public void EndArray() => _writer.WriteEndArray();

    public void Name(string name)
    {
        if (HasLoneSurrogate(name))
            throw new ArgumentException("A member name holds a lone surrogate half, which has no form in a JSON member name here.", nameof(name));
        _writer.WritePropertyName(name);
        _afterName = true;
    }

    public void Null()
    {
        _afterName = false;
        _writer.WriteNullValue();
    }

    public void Bool(bool value)
    {
        _afterName = false;
        _writer.WriteBooleanValue(value);
    }

    public void Integer(long value)
    {
        _afterName = false;
        _writer.WriteNumberValue(value);
    }

    public void Unsigned(ulong value)
    {
        _afterName = false;
        _writer.WriteNumberValue(value);
    }

    /// <summary>
    /// Shortest text that reads back to the same double, always with a '.' or an exponent so it reads
    /// back as a double and not as an integer. JSON has no NaN or infinities; they are written as the
    /// strings "NaN", "Infinity" and "-Infinity", which the object reader takes back.
    /// </summary>
    public void Double(double value)
    {
        if (!double.IsFinite(value))
            String(NonFiniteText(value));
        else
            Number(value.ToString("R", CultureInfo.InvariantCulture));
    }

    /// <summary>Like <see cref="Double"/> with the float's own shortest text (1.2f is written 1.2).</summary>
    public void Single(float value)
    {
        if (!float.IsFinite(value))
            String(NonFiniteText(value));
        else
            Number(value.ToString("R", CultureInfo.InvariantCulture));
    }

    public void String(string value)
    {
        if (HasLoneSurrogate(value))
        {
            Raw(QuotedKeepingSurrogates(value));
            return;
        }
        _afterName = false;
        _writer.WriteStringValue(value);
    }

    internal static string NonFiniteText(double value) =>
        double.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity";

    private void Number(string text)
    {
        Raw(text.AsSpan().IndexOfAny('.', 'E', 'e') < 0 ? text + ".0" : text);
    }

    private void Raw(string json)
    {
        // The library puts the comma before a raw value but not the line break and indentation that
        // an item of an indented array needs.
        if (_indented && !_afterName && _writer.CurrentDepth > 0)
            json = "\n" + new string(' ', IndentSize * _writer.CurrentDepth) + json;
        _afterName = false;
        _writer.WriteRawValue(json, skipInputValidation: true);
    }

    private static bool HasLoneSurrogate(string value)
    {
        var first = value.AsSpan().IndexOfAnyInRange('\uD800', '\uDFFF');
        if (first < 0)
            return false;
        for (var i = first; i < value.Length; i++)
        {
            if (TextChars.IsLoneSurrogate(value, i))
                return true;
        }
        return false;
    }

    /// <summary>
    /// The string as a JSON string with each lone surrogate half escaped: it has no UTF-8 form, and the
    /// library would write a replacement character instead, but escaped it survives a trip through a file.
    /// </summary>
    private static string QuotedKeepingSurrogates(string value)
    {
        var text = new StringBuilder(value.Length + 8).Append('"');
        for (var i = 0; i < value.Length; i++)
        {
            var c = value[i];
            switch (c)
            {
                case '"': text.Append("\\\""); break;
                case '\\': text.Append("\\\\"); break;
                case '\n': text.Append("\\n"); break;
                case '\r': text.Append("\\r"); break;
                case '\t': text.Append("\\t"); break;
                case '\b': text.Append("\\b"); break;
                case '\f': text.Append("\\f"); break;
                default:
                    if (c < ' ' || TextChars.IsLoneSurrogate(value, i))
                        text.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    else
                        text.Append(c);
                    break;
            }
        }
        return text.Append('"').ToString();
    }
}
