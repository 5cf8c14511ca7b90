/*
 * Covers JsonUtility, which writes the serialized fields of an object as JSON and reads such text
 * back into typed fields. The nested types are the subjects: Sample gathers many kinds of field,
 * and the others each serve a narrower case. Tests run a value through ToJson and FromJson, or
 * feed text that does not fit and look for the field path in the JsonParseException. Names, order
 * and attributes of the declared fields are part of what is expected, so editing a subject type
 * can break several tests.
 */
using ConvoyRush.Engine.Json;

namespace ConvoyRush.Engine.Tests.Json;

public class JsonUtilityTests
{
    /// <summary>
    /// The gap between 0 and 5 leaves numbers such as 3 undeclared, which the refusal test relies
    /// on.
    /// </summary>
    public enum Mode
    {
        Off,
        Fast = 5,
    }

    /// <summary>
    /// The declared bits add up to 3, so 3 is readable as Loud and Bright together, while 4 has a
    /// bit that no member declares.
    /// </summary>
    [Flags]
    public enum Options
    {
        None = 0,
        Loud = 1,
        Bright = 2,
    }

    public class Switches
    {
        public Mode Mode;
        public Options Options;
    }

    public class Inner
    {
        public int Count;
        public string Name = "inner";
    }

    public struct Point
    {
        public float X;
        public float Y;
    }

    public class Base
    {
        public string BaseField = "base";
    }

    /// <summary>
    /// Public fields of the supported types are written, along with private ones marked Serialized.
    /// Left out are the unmarked private field, the NonSerialized and readonly fields, the
    /// dictionary, object and delegate fields, and the property. A new serializable field must also
    /// be added to the list of names in the first test.
    /// </summary>
    public class Sample : Base
    {
        public string? Title;
        public long Big;
        public ulong Huge;
        public double Ratio;
        public float Single;
        public bool On;
        public Mode Mode;
        /// <summary>
        /// Starts out non-null, so a test can tell a null read from the text from a member that was
        /// never touched.
        /// </summary>
        public Inner? Child = new();
        public Point Where;
        public int[]? Numbers;
        public List<Inner>? Items;
        public List<string>? Tags;
        public byte Small;
        [Serialized] private int _secret;
        private int _hidden;
        [NonSerialized] public int Skipped;
        public readonly int Fixed;
        /// <summary>
        /// Holds an entry from the start so that the overwrite test can see it was left alone.
        /// </summary>
        public Dictionary<string, int> Map = new() { ["a"] = 1 };
        public object? Anything;
        public Action? Callback;

        /// <summary>
        /// Declaring the constructor below takes away the implicit one, and the tests that write
        /// new Sample { ... } need one without parameters.
        /// </summary>
        public Sample()
        {
        }

        public Sample(int secret, int hidden, int skipped)
        {
            _secret = secret;
            _hidden = hidden;
            Skipped = skipped;
        }

        public int Property { get; set; } = 3;
        /// <summary>
        /// Secret and Hidden let tests see the private fields without becoming part of the JSON,
        /// since properties are not written.
        /// </summary>
        public int Secret => _secret;
        public int Hidden => _hidden;
    }

    public class Progress
    {
        public string stepName = "";
        public int stepCount;
        public int stepDuration;
        public int status;
    }

    public class ProgressCollection
    {
        public List<Progress> ProgressList = [];
    }

    /// <summary>A map stored as parallel arrays under names of its own.</summary>
    public class NamedMap : ISerializationCallbacks
    {
        public Dictionary<string, int> Entries = [];
        /// <summary>
        /// The attribute's argument replaces the field's own name in the text, so the output has
        /// "m_keys" and not "_keys".
        /// </summary>
        [Serialized("m_keys")] private string[]? _keys;
        [Serialized("m_values")] private int[]? _values;

        public void OnBeforeSerialize()
        {
            // Keys and Values of an unchanged dictionary enumerate in the same order, so equal
            // indexes in the two arrays belong to one entry.
            _keys = [.. Entries.Keys];
            _values = [.. Entries.Values];
        }

        public void OnAfterDeserialize()
        {
            // Relies on the read having filled both arrays, with a value for each key and no key
            // twice, since Add throws on a duplicate. The arrays are dropped afterwards because
            // they only carry the entries across.
            Entries.Clear();
            for (var i = 0; i < _keys!.Length; i++)
                Entries.Add(_keys[i], _values![i]);
            _keys = null;
            _values = null;
        }
    }

    public class Node
    {
        public int Value;
        public Node? Next;
    }

    [Fact]
    public void Serialized_fields_are_written_by_name_base_first_in_declaration_order()
    {
        var text = JsonUtility.ToJson(new Sample(secret: 7, hidden: 8, skipped: 9));
        // The tree reader keeps members in the order of the text, so its keys show the order in
        // which the fields were written.
        var names = ((Dictionary<string, object?>)JsonReader.Parse(text)!).Keys;
        Assert.Equal(
            ["BaseField", "Title", "Big", "Huge", "Ratio", "Single", "On", "Mode", "Child", "Where", "Numbers", "Items", "Tags", "Small", "_secret"],
            names);
    }

    [Fact]
    public void An_object_round_trips_with_nested_objects_structs_arrays_and_lists()
    {
        // The hidden and skipped values are non-zero on purpose: reading 0 back for them proves
        // that they did not travel through the text.
        var original = new Sample(secret: 42, hidden: 1, skipped: 1)
        {
            BaseField = "b",
            Title = "Tab\t \"quoted\" é 😀",
            Big = long.MinValue,
            Huge = ulong.MaxValue,
            Ratio = 1.0 / 3.0,
            Single = 1.2f,
            On = true,
            Mode = Mode.Fast,
            Child = new Inner { Count = -3, Name = "child" },
            Where = new Point { X = 0.1f, Y = -2.5f },
            Numbers = [1, 2, int.MaxValue],
            Items = [new Inner { Count = 1, Name = "a" }, new Inner { Count = 2, Name = "b" }],
            Tags = ["x", "", "z"],
            Small = 255,
        };

        var text = JsonUtility.ToJson(original);
        var back = JsonUtility.FromJson<Sample>(text);

        Assert.Equal(("b", original.Title, long.MinValue, ulong.MaxValue), (back.BaseField, back.Title, back.Big, back.Huge));
        Assert.Equal(BitConverter.DoubleToInt64Bits(original.Ratio), BitConverter.DoubleToInt64Bits(back.Ratio));
        Assert.Equal((1.2f, true, Mode.Fast, (byte)255), (back.Single, back.On, back.Mode, back.Small));
        Assert.Equal((-3, "child"), (back.Child!.Count, back.Child.Name));
        Assert.Equal((0.1f, -2.5f), (back.Where.X, back.Where.Y));
        Assert.Equal([1, 2, int.MaxValue], back.Numbers!);
        Assert.Equal(["a", "b"], back.Items!.Select(i => i.Name));
        Assert.Equal([1, 2], back.Items!.Select(i => i.Count));
        Assert.Equal(["x", "", "z"], back.Tags);
        Assert.Equal(42, back.Secret);
        Assert.Equal(0, back.Hidden);
        Assert.Equal(0, back.Skipped);
        Assert.Equal(text, JsonUtility.ToJson(back));
        // The float is written with just the digits a float needs. Widened to a double first, 1.2f
        // would appear as 1.2000000476837158.
        Assert.Contains("\"Single\":1.2,", text, StringComparison.Ordinal);
        Assert.Contains("\"Mode\":5,", text, StringComparison.Ordinal);
    }

    [Fact]
    public void Compact_output_has_no_spaces_so_a_wrapper_member_can_be_cut_out()
    {
        var collection = new ProgressCollection
        {
            ProgressList =
            [
                new Progress { stepName = "GameStart", stepCount = 1, stepDuration = 12, status = 0 },
                new Progress { stepName = "L001", stepCount = 2, stepDuration = 30, status = 1 },
            ],
        };
        // Turns {"ProgressList":[...]} into the bare array: Replace removes the name and colon,
        // and [1..^1] cuts off the outer braces. A space after the colon would stop the name from
        // matching.
        var text = JsonUtility.ToJson(collection).Replace("\"ProgressList\":", "", StringComparison.Ordinal)[1..^1];
        Assert.Equal(
            "[{\"stepName\":\"GameStart\",\"stepCount\":1,\"stepDuration\":12,\"status\":0},{\"stepName\":\"L001\",\"stepCount\":2,\"stepDuration\":30,\"status\":1}]",
            text);

        var pretty = JsonUtility.ToJson(collection, prettyPrint: true);
        Assert.Contains('\n', pretty);
        Assert.Equal(JsonUtility.ToJson(collection), JsonUtility.ToJson(JsonUtility.FromJson<ProgressCollection>(pretty)));
    }

    [Fact]
    public void Floats_and_doubles_round_trip_bit_for_bit_including_non_finite_values()
    {
        var random = new Random(3);
        for (var i = 0; i < 2000; i++)
        {
            // Next gives 31 random bits and the shifted 0 or 1 sets the sign bit half the time, so
            // negative floats are covered. NextInt64 is never negative, so the doubles here have a
            // clear sign bit.
            var original = new Sample
            {
                Single = BitConverter.Int32BitsToSingle(random.Next() ^ (random.Next(2) << 31)),
                Ratio = BitConverter.Int64BitsToDouble(random.NextInt64()),
            };
            // NaN has many bit patterns, so a comparison of bits does not suit it. The loop below
            // checks it by value instead.
            if (float.IsNaN(original.Single) || double.IsNaN(original.Ratio))
                continue;
            var back = JsonUtility.FromJson<Sample>(JsonUtility.ToJson(original));
            Assert.Equal(BitConverter.SingleToInt32Bits(original.Single), BitConverter.SingleToInt32Bits(back.Single));
            Assert.Equal(BitConverter.DoubleToInt64Bits(original.Ratio), BitConverter.DoubleToInt64Bits(back.Ratio));
        }

        foreach (var special in new[] { float.NaN, float.PositiveInfinity, float.NegativeInfinity })
        {
            var text = JsonUtility.ToJson(new Sample { Single = special, Ratio = special });
            // JsonReader refuses a bare NaN and numbers beyond the double range, so this shows
            // that the non-finite values were written in a form that is still valid JSON.
            Assert.NotNull(JsonReader.Parse(text));
            var back = JsonUtility.FromJson<Sample>(text);
            Assert.Equal(special, back.Single);
            Assert.Equal((double)special, back.Ratio);
        }
    }

    [Fact]
    public void Overwrite_keeps_fields_the_text_does_not_name_and_fills_nested_objects_in_place()
    {
        var target = new Sample { Title = "kept", Big = 5, Child = new Inner { Count = 1, Name = "kept too" } };
        var child = target.Child;

        // The text names only part of the target, also within Child, and has one member that
        // Sample lacks, which must be passed over without an error.
        JsonUtility.FromJsonOverwrite("{\"Big\":9,\"Child\":{\"Count\":2},\"Unknown\":[1,2],\"Where\":{\"Y\":4}}", target);

        Assert.Equal(("kept", 9L), (target.Title, target.Big));
        // Other code may hold a reference to the child, so the same instance has to be filled
        // rather than replaced.
        Assert.Same(child, target.Child);
        Assert.Equal((2, "kept too"), (target.Child!.Count, target.Child.Name));
        Assert.Equal(4f, target.Where.Y);
        Assert.Equal(1, target.Map["a"]);
    }

    [Fact]
    public void Null_and_whole_numbers_written_other_ways_are_read_sensibly()
    {
        // Null gives null for references and leaves the long at 0. A whole number may be spelled
        // 2.0 or 1e2 for an integer field, 1 counts as true, and enum names ignore case.
        var back = JsonUtility.FromJson<Sample>("{\"Title\":null,\"Child\":null,\"Big\":null,\"Small\":2.0,\"Numbers\":[1e2],\"On\":1,\"Mode\":\"fast\"}");
        Assert.Null(back.Title);
        Assert.Null(back.Child);
        Assert.Equal(0L, back.Big);
        Assert.Equal((byte)2, back.Small);
        Assert.Equal([100], back.Numbers!);
        Assert.True(back.On);
        Assert.Equal(Mode.Fast, back.Mode);
        Assert.Contains("\"Child\":null", JsonUtility.ToJson(back), StringComparison.Ordinal);
    }

    /// <summary>
    /// The path starts at the type's name, adds a dot per field and counts elements from 0, so
    /// Items[1] is the second one. When the whole text is unreadable or not an object there is no
    /// field to name, and the message stands without a path.
    /// </summary>
    [Theory]
    [InlineData("{\"Child\":{\"Count\":\"3\"}}", "Sample.Child.Count: expected an integer but the text has a string")]
    [InlineData("{\"Small\":300}", "Sample.Small: 300 does not fit a Byte")]
    [InlineData("{\"Huge\":-1}", "Sample.Huge: -1 does not fit a UInt64")]
    [InlineData("{\"Big\":1.5}", "Sample.Big: expected an integer but the text has the number 1.5")]
    [InlineData("{\"Items\":[{\"Count\":1},7]}", "Sample.Items[1]: expected an object but the text has the number 7")]
    [InlineData("{\"Tags\":\"x\"}", "Sample.Tags: expected an array but the text has a string")]
    [InlineData("{\"On\":\"yes\"}", "Sample.On: expected true or false but the text has a string")]
    [InlineData("[1,2]", "Expected a JSON object to read a Sample from, but the text holds an array")]
    [InlineData("{\"Title\":", "Expected a value but the text ended at line 1, column 10")]
    public void Text_that_does_not_fit_names_the_field(string json, string expected)
    {
        var error = Assert.Throws<JsonParseException>(() => JsonUtility.FromJson<Sample>(json));
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// 1e400 exceeds a double and is refused even under a member that Sample lacks. 1e39 is a fine
    /// double but above the float maximum of about 3.4e38, so that refusal names the field and
    /// quotes the number as written.
    /// </summary>
    [Theory]
    [InlineData("{\"Ratio\":1e400}", "Expected a number within the range of a double")]
    [InlineData("{\"Ratio\":-1e400}", "Expected a number within the range of a double")]
    [InlineData("{\"Unknown\":[1e400]}", "Expected a number within the range of a double")]
    [InlineData("{\"Single\":1e39}", "Sample.Single: 1e39 does not fit a Single")]
    [InlineData("{\"Single\":-3.5e38}", "Sample.Single: -3.5e38 does not fit a Single")]
    public void Numbers_beyond_their_field_are_refused_as_the_tree_reader_refuses_them(string json, string expected)
    {
        var error = Assert.Throws<JsonParseException>(() => JsonUtility.FromJson<Sample>(json));
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        // Only the rows with the reader's own message are also given to JsonReader; 1e39 would
        // parse there without error.
        if (expected.StartsWith("Expected", StringComparison.Ordinal))
            Assert.Throws<JsonParseException>(() => JsonReader.Parse(json));
    }

    [Theory]
    [InlineData("{\"Mode\":\"Fast\",\"Options\":3}", Mode.Fast, Options.Loud | Options.Bright)]
    [InlineData("{\"Mode\":\"off\",\"Options\":\"bright\"}", Mode.Off, Options.Bright)]
    [InlineData("{\"Mode\":5,\"Options\":0}", Mode.Fast, Options.None)]
    public void Enums_read_one_declared_name_or_a_declared_number(string json, Mode mode, Options options)
    {
        var back = JsonUtility.FromJson<Switches>(json);
        Assert.Equal((mode, options), (back.Mode, back.Options));
    }

    /// <summary>
    /// A string must be exactly one declared name: no lists, digits or padding, several of which
    /// Enum.Parse would accept. "Loud, Bright" is refused although the number 3 for the same pair
    /// is allowed.
    /// </summary>
    [Theory]
    [InlineData("{\"Mode\":\"Off,Fast\"}", "Switches.Mode: expected a name of Mode")]
    [InlineData("{\"Mode\":\" 5\"}", "Switches.Mode: expected a name of Mode")]
    [InlineData("{\"Mode\":\"5\"}", "Switches.Mode: expected a name of Mode")]
    [InlineData("{\"Mode\":\"Fast \"}", "Switches.Mode: expected a name of Mode")]
    [InlineData("{\"Mode\":\"\"}", "Switches.Mode: expected a name of Mode")]
    [InlineData("{\"Mode\":3}", "Switches.Mode: 3 is not a value of Mode")]
    [InlineData("{\"Options\":4}", "Switches.Options: 4 is not a value of Options")]
    [InlineData("{\"Options\":\"Loud, Bright\"}", "Switches.Options: expected a name of Options")]
    [InlineData("{\"Mode\":1e400}", "Expected a number within the range of a double")]
    public void Enum_text_that_is_not_one_declared_value_is_refused(string json, string expected)
    {
        var error = Assert.Throws<JsonParseException>(() => JsonUtility.FromJson<Switches>(json));
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Serialization_callbacks_convert_a_map_to_named_arrays_and_back()
    {
        var map = new NamedMap { Entries = { ["L0011"] = 3, ["GameStart0"] = 1 } };
        var text = JsonUtility.ToJson(map);
        // The arrays must be filled before the fields are written, or they would come out empty or
        // null. Entries itself is a dictionary and so does not appear.
        Assert.Equal("{\"m_keys\":[\"L0011\",\"GameStart0\"],\"m_values\":[3,1]}", text);

        var back = JsonUtility.FromJson<NamedMap>(text);
        Assert.Equal(map.Entries, back.Entries);
        Assert.Equal(["L0011", "GameStart0"], back.Entries.Keys);
    }

    [Fact]
    public void Reference_cycles_and_non_objects_are_programming_errors()
    {
        var node = new Node { Value = 1 };
        // A node that points to itself would be written without end if the writer did not detect
        // it.
        node.Next = node;
        Assert.Throws<InvalidOperationException>(() => JsonUtility.ToJson(node));

        // Nesting a type within itself is fine as long as it ends. The innermost object has no
        // Next member, so the field keeps its null.
        var chain = JsonUtility.FromJson<Node>("{\"Value\":1,\"Next\":{\"Value\":2,\"Next\":{\"Value\":3}}}");
        Assert.Equal(3, chain.Next!.Next!.Value);
        Assert.Null(chain.Next.Next.Next);

        Assert.Throws<ArgumentException>(() => JsonUtility.ToJson(42));
        Assert.Throws<ArgumentException>(() => JsonUtility.ToJson(new Dictionary<string, int>()));
        // Passing a struct as an object boxes a copy, so filled fields would never reach the
        // caller's value.
        Assert.Throws<ArgumentException>(() => JsonUtility.FromJsonOverwrite("{}", new Point()));
    }
}
