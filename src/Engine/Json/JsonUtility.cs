/*
 * Converts objects to JSON and back by reflection, guided by the SerializedShape of each declared
 * type. Writing recurses between WriteObject and WriteValue into a single JsonOutput. Reading
 * first parses the whole text into dictionaries, lists and JsonNumber values, then recurses
 * between ReadObject and ReadValue, passing along a path such as Type.field[2] for error messages.
 * Below the top object both directions follow the field's declared type, so a derived object held
 * in a base-typed field is handled with the base fields only. Objects with ISerializationCallbacks
 * are called before their fields are written and after they are read.
 */
using System.Collections;
using System.Globalization;

namespace ConvoyRush.Engine.Json;

/// <summary>
/// Writes an object's serialized fields to JSON by name and reads them back. Serialized fields are the
/// public instance fields (not <see cref="NonSerializedAttribute"/>, not read-only) and non-public
/// ones marked <see cref="SerializedAttribute"/>, base class first, in declaration order. Their types
/// may be booleans, integers, floats, doubles, strings, enums (written as integers), our own classes
/// and structs (as nested objects), and one-dimensional arrays and <see cref="List{T}"/> of those.
/// Properties, dictionaries and other types are left out. Members missing from a text leave their
/// fields as they were; members the object does not have are ignored.
/// </summary>
public static class JsonUtility
{
    private const int MaxDepth = 64;

    public static string ToJson(object obj, bool prettyPrint = false)
    {
        ArgumentNullException.ThrowIfNull(obj);
        // The shape is taken from the runtime type here, and an unsupported type is refused before
        // any output is made.
        var shape = ObjectShape(obj.GetType());
        using var output = new JsonOutput(prettyPrint);
        WriteObject(output, obj, shape, 0);
        return output.ToString();
    }

    /// <summary>A new <typeparamref name="T"/> with the fields that <paramref name="json"/> names set from it.</summary>
    public static T FromJson<T>(string json) => (T)FromJson(json, typeof(T));

    public static object FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        var shape = ObjectShape(type);
        // The constructor runs before any field is set, so members missing from the text keep the
        // values it gave them. A struct is held in a box that reflection fills in place, and the
        // generic overload unboxes the finished value.
        var target = Create(type);
        ReadObject(TopObject(json, type), target, shape, type.Name);
        return target;
    }

    /// <summary>Sets the fields of <paramref name="target"/> that <paramref name="json"/> names; the others keep their values.</summary>
    public static void FromJsonOverwrite(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(target);
        var type = target.GetType();
        // A struct arrives here as a boxed copy, so the caller would never see the changes.
        if (type.IsValueType)
            throw new ArgumentException("A struct cannot be overwritten in place; use FromJson.", nameof(target));
        // The text is parsed completely before the first field is set, so a text that does not
        // parse leaves the target untouched. A mismatch in a later field is thrown after the
        // earlier fields have been set.
        ReadObject(TopObject(json, type), target, ObjectShape(type), type.Name);
    }

    private static SerializedShape ObjectShape(Type type)
    {
        var shape = SerializedShape.Of(type);
        if (shape.Kind != ShapeKind.Object)
            throw new ArgumentException($"{type.Name} is not an object of serialized fields (a class or struct of our own).", nameof(type));
        return shape;
    }

    private static Dictionary<string, object?> TopObject(string json, Type type)
    {
        // Numbers stay as their text here, so each one can be parsed and range-checked for the
        // type of the field that receives it.
        var tree = JsonReader.ParseKeepingNumbers(json);
        return tree as Dictionary<string, object?>
            ?? throw new JsonParseException($"Expected a JSON object to read a {type.Name} from, but the text holds {Describe(tree)}.");
    }

    private static void WriteObject(JsonOutput output, object obj, SerializedShape shape, int depth)
    {
        // Each object and each array counts as one level: the top object is 0, a list field in it
        // 1, and the objects in that list 2. Testing only objects is enough, because arrays and
        // lists nest no deeper than their declared type, while objects can refer back to
        // themselves.
        if (depth > MaxDepth)
            throw new InvalidOperationException($"Objects are nested deeper than {MaxDepth} levels at {shape.Type.Name}; is there a reference cycle?");
        (obj as ISerializationCallbacks)?.OnBeforeSerialize();
        output.BeginObject();
        // The callback has to come before this loop, so that the text shows the values it
        // prepared. For a struct it changes the boxed copy being written, not the field the copy
        // came from.
        foreach (var field in shape.Fields)
        {
            output.Name(field.Name);
            WriteValue(output, field.Field.GetValue(obj), field.Shape, depth + 1);
        }
        output.EndObject();
    }

    private static void WriteValue(JsonOutput output, object? value, SerializedShape shape, int depth)
    {
        if (value is null)
        {
            output.Null();
            return;
        }
        switch (shape.Kind)
        {
            case ShapeKind.Bool:
                output.Bool((bool)value);
                break;
            case ShapeKind.Signed:
            // Enums based on ulong drop through to the unsigned case, because ToInt64 would
            // overflow on values above long.MaxValue. Other enums may be negative and go the
            // signed way.
            case ShapeKind.Enum when Enum.GetUnderlyingType(shape.Type) != typeof(ulong):
                output.Integer(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case ShapeKind.Unsigned:
            case ShapeKind.Enum:
                output.Unsigned(Convert.ToUInt64(value, CultureInfo.InvariantCulture));
                break;
            case ShapeKind.Single:
                output.Single((float)value);
                break;
            case ShapeKind.Double:
                output.Double((double)value);
                break;
            case ShapeKind.String:
                output.String((string)value);
                break;
            case ShapeKind.Array:
            case ShapeKind.List:
                output.BeginArray();
                foreach (var item in (IEnumerable)value)
                    WriteValue(output, item, shape.Element!, depth + 1);
                output.EndArray();
                break;
            // Only Object is left here, since FindFields drops unsupported fields and a collection
            // of unsupported items is itself unsupported. The depth is passed on unchanged because
            // the caller has already counted this level.
            default:
                WriteObject(output, value, shape, depth);
                break;
        }
    }

    /// <summary>
    /// Sets the fields in shape order, whatever the order of the members. The callback comes last,
    /// when all fields present in the text are set, so a nested object has had its own callback
    /// before its owner does.
    /// </summary>
    private static void ReadObject(Dictionary<string, object?> members, object target, SerializedShape shape, string path)
    {
        foreach (var field in shape.Fields)
        {
            if (!members.TryGetValue(field.Name, out var value))
                continue;
            // The present value is what a null leaves in a number or flag, and what a nested
            // object is read into.
            var current = field.Field.GetValue(target);
            // Storing the result is needed even when a nested object was filled in place: a struct
            // came out of GetValue as a boxed copy, and its changes would be lost otherwise.
            field.Field.SetValue(target, ReadValue(value, field.Shape, current, path + "." + field.Name));
        }
        (target as ISerializationCallbacks)?.OnAfterDeserialize();
    }

    private static object? ReadValue(object? value, SerializedShape shape, object? current, string path)
    {
        if (value is null)
            // A null leaves a number or a flag as it was; references become null.
            return shape.IsNullable ? null : current;
        switch (shape.Kind)
        {
            case ShapeKind.Bool:
                // Besides true and false, only the exact number texts 0 and 1 are taken; 1.0 is a
                // mismatch.
                return value switch
                {
                    bool flag => flag,
                    JsonNumber { Text: "0" } => false,
                    JsonNumber { Text: "1" } => true,
                    _ => throw Mismatch(path, "true or false", value),
                };
            case ShapeKind.Signed:
            case ShapeKind.Unsigned:
                return ReadInteger(value, shape.Type, path);
            case ShapeKind.Single:
                // Values that JSON numbers cannot express come as the strings NaN, Infinity and
                // -Infinity; other strings are refused.
                return value switch
                {
                    JsonNumber number => ReadSingle(number, path),
                    string text when TryNonFinite(text, out var special) => (float)special,
                    _ => throw Mismatch(path, "a number", value),
                };
            case ShapeKind.Double:
                return value switch
                {
                    JsonNumber number => ReadDouble(number, path),
                    string text when TryNonFinite(text, out var special) => special,
                    _ => throw Mismatch(path, "a number", value),
                };
            case ShapeKind.String:
                return value as string ?? throw Mismatch(path, "a string", value);
            case ShapeKind.Enum:
                return ReadEnum(value, shape.Type, path);
            case ShapeKind.Array:
            {
                var items = value as List<object?> ?? throw Mismatch(path, "an array", value);
                // Builds a new array and does not merge with the present one. Each item starts
                // from the default of its type, so [1,null,3] read into an int array gives 1, 0,
                // 3.
                var array = Array.CreateInstance(shape.Element!.Type, items.Count);
                for (var i = 0; i < items.Count; i++)
                    array.SetValue(ReadValue(items[i], shape.Element, DefaultOf(shape.Element.Type), $"{path}[{i}]"), i);
                return array;
            }
            case ShapeKind.List:
            {
                var items = value as List<object?> ?? throw Mismatch(path, "an array", value);
                // The item count is passed as the capacity, so the list does not grow while it is
                // filled.
                var list = (IList)Activator.CreateInstance(shape.Type, items.Count)!;
                for (var i = 0; i < items.Count; i++)
                    list.Add(ReadValue(items[i], shape.Element!, DefaultOf(shape.Element!.Type), $"{path}[{i}]"));
                return list;
            }
            default:
            {
                var members = value as Dictionary<string, object?> ?? throw Mismatch(path, "an object", value);
                // An object already in the field is reused, so members missing from the text keep
                // their values at this level too. One is created only when the field is null, as
                // for class items of an array or list.
                var target = current ?? Create(shape.Type);
                ReadObject(members, target, shape, path);
                return target;
            }
        }
    }

    private static object ReadInteger(object value, Type type, string path)
    {
        if (value is not JsonNumber number)
            throw Mismatch(path, "an integer", value);
        try
        {
            if (number.IsInteger)
            {
                // Unsigned types go through ulong to reach values above long.MaxValue. Either step
                // may overflow: -1 fails in ulong.Parse, and 300 for a byte parses but fails in
                // ChangeType. Both end in the "does not fit" message below.
                return type == typeof(ulong) || type == typeof(uint) || type == typeof(ushort) || type == typeof(byte)
                    ? Convert.ChangeType(ulong.Parse(number.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture), type, CultureInfo.InvariantCulture)
                    : Convert.ChangeType(long.Parse(number.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture), type, CultureInfo.InvariantCulture);
            }
            // 5.0 or 5e2 are whole numbers written another way.
            var real = double.Parse(number.Text, NumberStyles.Float, CultureInfo.InvariantCulture);
            // The limit lies just under 2^63, about 9.22e18, which keeps the cast to long in
            // range. 5.5 fails the first test; 1e999 parses to infinity, equals its own floor and
            // fails the second.
            if (real != Math.Floor(real) || Math.Abs(real) >= 9.2e18)
                throw Mismatch(path, "an integer", value);
            // 5e2 arrives as 500 and fits an int, but overflows a byte and is reported by the
            // catch.
            return Convert.ChangeType((long)real, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw new JsonParseException($"{path}: {number.Text} does not fit a {type.Name}.");
        }
    }

    // The number texts are valid JSON, so parsing cannot fail; only the range of the field can.
    private static float ReadSingle(JsonNumber number, string path)
    {
        // Parsed straight to float, which avoids rounding twice by way of double.
        var value = float.Parse(number.Text, NumberStyles.Float, CultureInfo.InvariantCulture);
        // Too large a number parses to infinity and does not throw: 1e39 lies beyond the float
        // maximum of about 3.4e38.
        return float.IsFinite(value) ? value : throw new JsonParseException($"{path}: {number.Text} does not fit a Single.");
    }

    private static double ReadDouble(JsonNumber number, string path)
    {
        var value = double.Parse(number.Text, NumberStyles.Float, CultureInfo.InvariantCulture);
        return double.IsFinite(value) ? value : throw new JsonParseException($"{path}: {number.Text} does not fit a Double.");
    }

    /// <summary>
    /// One declared name (in any case) or the number of a declared value (for flags, of declared flags
    /// only). <see cref="Enum.TryParse(Type, string?, bool, out object?)"/> would also take numbers in
    /// text, padded text and lists of names, which no writer of ours produces.
    /// </summary>
    private static object ReadEnum(object value, Type type, string path)
    {
        if (value is string text)
        {
            // Comparing whole names keeps out what Enum.Parse would accept in the raw text. It is
            // then given the declared spelling, so the case in the text does not matter.
            foreach (var name in Enum.GetNames(type))
            {
                if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase))
                    return Enum.Parse(type, name);
            }
            throw new JsonParseException($"{path}: expected a name of {type.Name} ({string.Join(", ", Enum.GetNames(type))}) but the text has \"{Shorten(text)}\".");
        }
        // Reading by the underlying type applies its range first: 300 for an enum based on byte
        // fails before the test for declared values. Since ReadInteger refuses anything but a
        // JsonNumber, the cast in the message below holds.
        var read = Enum.ToObject(type, ReadInteger(value, Enum.GetUnderlyingType(type), path));
        if (!IsDeclared(type, read))
            throw new JsonParseException($"{path}: {((JsonNumber)value).Text} is not a value of {type.Name}.");
        return read;
    }

    private static bool IsDeclared(Type type, object value)
    {
        if (Enum.IsDefined(type, value))
            return true;
        if (!type.IsDefined(typeof(FlagsAttribute), inherit: false))
            return false;
        // Collects the bits of all declared flags. With 1, 2 and 4 declared this is 7, so 5
        // passes, while 8 leaves a bit outside and is refused. Zero always passes for a flags
        // enum, declared or not.
        var declared = 0UL;
        foreach (var flag in Enum.GetValues(type))
            declared |= Bits(type, flag);
        return (Bits(type, value) & ~declared) == 0;
    }

    /// <summary>
    /// Gives the value as 64 raw bits. Negative values are sign-extended, where ToUInt64 would
    /// throw; declared flags and the tested value are widened alike, so their bits stay comparable.
    /// </summary>
    private static ulong Bits(Type type, object value) =>
        Type.GetTypeCode(Enum.GetUnderlyingType(type)) is TypeCode.UInt64 or TypeCode.UInt32 or TypeCode.UInt16 or TypeCode.Byte
            ? Convert.ToUInt64(value, CultureInfo.InvariantCulture)
            : unchecked((ulong)Convert.ToInt64(value, CultureInfo.InvariantCulture));

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";

    /// <summary>
    /// Matches the exact spelling only. When it returns false the value is 0 and carries no
    /// meaning.
    /// </summary>
    private static bool TryNonFinite(string text, out double value)
    {
        value = text switch
        {
            "NaN" => double.NaN,
            "Infinity" => double.PositiveInfinity,
            "-Infinity" => double.NegativeInfinity,
            _ => 0,
        };
        return text is "NaN" or "Infinity" or "-Infinity";
    }

    private static object? DefaultOf(Type type) => type.IsValueType ? Activator.CreateInstance(type) : null;

    private static object Create(Type type)
    {
        try
        {
            // Private constructors without parameters are accepted too, and a struct needs none at
            // all.
            return Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MissingMethodException exception)
        {
            throw new InvalidOperationException($"{type.Name} needs a constructor without parameters to be read from JSON.", exception);
        }
    }

    private static JsonParseException Mismatch(string path, string expected, object? found) =>
        new($"{path}: expected {expected} but the text has {Describe(found)}.");

    /// <summary>
    /// Tells only the kind of a string, array or object, so messages stay short whatever the text
    /// holds; numbers are quoted as written.
    /// </summary>
    private static string Describe(object? value) => value switch
    {
        null => "null",
        bool flag => flag ? "true" : "false",
        JsonNumber number => "the number " + number.Text,
        string => "a string",
        List<object?> => "an array",
        Dictionary<string, object?> => "an object",
        _ => value.GetType().Name,
    };
}
