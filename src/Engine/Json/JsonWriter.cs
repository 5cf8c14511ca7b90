/*
 * Writes a tree of plain values as JSON text, choosing the form from the runtime type of each
 * value. Write opens one JsonOutput, and WriteValue recurses through dictionaries and sequences
 * into it. The order of the cases matters, because a value may match several of them and the first
 * one wins.
 */
using System.Collections;

namespace ConvoyRush.Engine.Json;

/// <summary>
/// Writes the plain values that <see cref="JsonReader"/> produces back to JSON text: dictionaries with
/// string keys as objects (in their enumeration order), other sequences as arrays, integers, floats,
/// doubles, strings, booleans and null. Reading the text back gives equal values.
/// </summary>
public static class JsonWriter
{
    public static string Write(object? value, bool indented = false)
    {
        using var output = new JsonOutput(indented);
        WriteValue(output, value, 0);
        return output.ToString();
    }

    private static void WriteValue(JsonOutput output, object? value, int depth)
    {
        // Depth is the number of containers around a value: in [[1]] the 1 is at depth 2. Sharing
        // the reader's limit ties both sides to one number, and a cycle ends in this exception
        // instead of a stack overflow.
        if (depth > JsonReader.MaxDepth)
            throw new ArgumentException($"The value is nested deeper than {JsonReader.MaxDepth} levels (is there a cycle?).", nameof(value));
        switch (value)
        {
            case null:
                output.Null();
                break;
            // Has to stand before the sequence cases, since a string is also a sequence of
            // characters.
            case string text:
                output.String(text);
                break;
            case bool flag:
                output.Bool(flag);
                break;
            case long or int or short or sbyte or byte or ushort or uint:
                output.Integer(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
            // Kept apart from the other integers because ToInt64 overflows above long.MaxValue.
            case ulong big:
                output.Unsigned(big);
                break;
            case double real:
                output.Double(real);
                break;
            case float single:
                output.Single(single);
                break;
            // Goes through double, so digits beyond a double's precision are rounded.
            case decimal money:
                output.Double((double)money);
                break;
            case Enum:
                output.Integer(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
            // Comes before the sequence cases so that a Dictionary becomes an object whatever its
            // value type.
            case IDictionary dictionary:
                output.BeginObject();
                foreach (DictionaryEntry entry in dictionary)
                {
                    if (entry.Key is not string name)
                        throw new ArgumentException($"A JSON object needs string keys; this dictionary has a key of type {entry.Key.GetType().Name}.", nameof(value));
                    output.Name(name);
                    WriteValue(output, entry.Value, depth + 1);
                }
                output.EndObject();
                break;
            // Takes pair sequences that are not an IDictionary. Only pairs with object values
            // match, because a struct's type arguments do not vary. Repeated names are not checked
            // here.
            case IEnumerable<KeyValuePair<string, object?>> members:
                output.BeginObject();
                foreach (var (name, member) in members)
                {
                    output.Name(name);
                    WriteValue(output, member, depth + 1);
                }
                output.EndObject();
                break;
            case IEnumerable items:
                output.BeginArray();
                foreach (var item in items)
                    WriteValue(output, item, depth + 1);
                output.EndArray();
                break;
            default:
                throw new ArgumentException($"A value of type {value.GetType().Name} has no JSON form here; use JsonUtility.ToJson for objects.", nameof(value));
        }
    }
}
