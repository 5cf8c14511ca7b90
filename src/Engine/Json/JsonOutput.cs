using System.Globalization;
using System.Text;
using ConvoyRush.Engine.Core;

namespace ConvoyRush.Engine.Json;

/// <summary>
/// The text side of writing JSON: punctuation, indentation, string escapes and number formats. The
/// tree writer and the object writer both go through it, so their output agrees.
/// </summary>
internal sealed class JsonOutput(bool indented)
{
    private readonly StringBuilder _text = new();
    private readonly Stack<bool> _hasItems = new();
    private bool _afterName;

    public override string ToString() => _text.ToString();

    public void BeginObject() => Open('{');

    public void EndObject() => Close('}');

    public void BeginArray() => Open('[');

    public void EndArray() => Close(']');

    public void Name(string name)
    {
        BeforeItem();
        AppendString(name);
        _text.Append(indented ? ": " : ":");
        _afterName = true;
    }

    public void Null() => Raw("null");

    public void Bool(bool value) => Raw(value ? "true" : "false");

    public void Integer(long value) => Raw(value.ToString(CultureInfo.InvariantCulture));

    public void Unsigned(ulong value) => Raw(value.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Shortest text that reads back to the same double, always with a '.' or an exponent so it reads
    /// back as a double and not as an integer. JSON has no NaN or infinities; they are written as the
    /// strings "NaN", "Infinity" and "-Infinity", which the object reader takes back.
    /// </summary>
    public void Double(double value)
    {
        if (!double.IsFinite(value))
        {
            String(NonFiniteText(value));
            return;
        }
        Raw(WithFractionMark(value.ToString("R", CultureInfo.InvariantCulture)));
    }

    /// <summary>Like <see cref="Double"/> with the float's own shortest text (1.2f is written 1.2).</summary>
    public void Single(float value)
    {
        if (!float.IsFinite(value))
        {
            String(NonFiniteText(value));
            return;
        }
        Raw(WithFractionMark(value.ToString("R", CultureInfo.InvariantCulture)));
    }

    public void String(string value)
    {
        BeforeValue();
        AppendString(value);
    }

    internal static string NonFiniteText(double value) =>
        double.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity";

    private static string WithFractionMark(string number) =>
        number.AsSpan().IndexOfAny('.', 'E', 'e') < 0 ? number + ".0" : number;

    private void Raw(string token)
    {
        BeforeValue();
        _text.Append(token);
    }

    private void Open(char bracket)
    {
        BeforeValue();
        _text.Append(bracket);
        _hasItems.Push(false);
    }

    private void Close(char bracket)
    {
        var hadItems = _hasItems.Pop();
        if (indented && hadItems)
            NewLine();
        _text.Append(bracket);
    }

    private void BeforeValue()
    {
        if (_afterName)
        {
            _afterName = false;
            return;
        }
        if (_hasItems.Count > 0)
            BeforeItem();
    }

    private void BeforeItem()
    {
        if (_hasItems.Pop())
            _text.Append(',');
        _hasItems.Push(true);
        if (indented)
            NewLine();
    }

    private void NewLine()
    {
        _text.Append('\n');
        _text.Append(' ', 4 * _hasItems.Count);
    }

    private void AppendString(string value)
    {
        _text.Append('"');
        for (var i = 0; i < value.Length; i++)
        {
            var c = value[i];
            switch (c)
            {
                case '"': _text.Append("\\\""); break;
                case '\\': _text.Append("\\\\"); break;
                case '\n': _text.Append("\\n"); break;
                case '\r': _text.Append("\\r"); break;
                case '\t': _text.Append("\\t"); break;
                case '\b': _text.Append("\\b"); break;
                case '\f': _text.Append("\\f"); break;
                default:
                    if (c < ' ' || TextChars.IsLoneSurrogate(value, i))
                        // A lone surrogate half has no UTF-8 form; escaped, it survives a trip through a file.
                        _text.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    else
                        _text.Append(c);
                    break;
            }
        }
        _text.Append('"');
    }
}
