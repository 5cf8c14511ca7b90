/*
 * Pins down the JSON that JsonReader accepts and JsonWriter produces: value types, number limits,
 * escapes, member order, nesting, and the wording and place of errors. Tests either feed literal
 * text to JsonReader, or send a value through JsonWriter first and compare what comes back. Parsed
 * trees are made of dictionaries, lists, strings, longs, doubles, bools and null, and
 * AssertSameTree walks two of them side by side. Error tests match message fragments together with
 * line and column, so a change of wording or counting in the reader shows up here.
 */
using ConvoyRush.Engine.Json;

namespace ConvoyRush.Engine.Tests.Json;

public class JsonReaderTests
{
    [Fact]
    public void Nested_objects_and_arrays_round_trip_in_order_compact_and_indented()
    {
        // Whole numbers are longs here because the reader returns long for integers; an int 1
        // would come back as a long and fail the type check in AssertSameTree. The names are out
        // of alphabetical order, so sorting on either side would be caught.
        var tree = new Dictionary<string, object?>
        {
            ["zeta"] = 1L,
            ["alpha"] = new List<object?> { 1L, -2.5, "three", true, false, null, new List<object?>(), new Dictionary<string, object?>() },
            ["nested"] = new Dictionary<string, object?>
            {
                ["deeper"] = new Dictionary<string, object?> { ["list"] = new List<object?> { new Dictionary<string, object?> { ["x"] = 0.1 } } },
                ["empty"] = "",
            },
        };

        foreach (var indented in new[] { false, true })
        {
            var text = JsonWriter.Write(tree, indented);
            var back = JsonReader.Parse(text);
            AssertSameTree(tree, back);
            Assert.Equal(["zeta", "alpha", "nested"], ((Dictionary<string, object?>)back!).Keys);
        }
        // Exact text is compared as well, since a round trip alone would not notice stray spaces.
        // The indented form uses '\n' and four spaces per level, and keeps empty arrays and
        // objects on one line.
        Assert.Equal("{\"zeta\":1,\"alpha\":[1,-2.5,\"three\",true,false,null,[],{}],\"nested\":{\"deeper\":{\"list\":[{\"x\":0.1}]},\"empty\":\"\"}}", JsonWriter.Write(tree));
        Assert.Equal(
            "{\n    \"zeta\": 1,\n    \"alpha\": [\n        1,\n        -2.5,\n        \"three\",\n        true,\n        false,\n        null,\n        [],\n        {}\n    ],\n"
            + "    \"nested\": {\n        \"deeper\": {\n            \"list\": [\n                {\n                    \"x\": 0.1\n                }\n            ]\n        },\n        \"empty\": \"\"\n    }\n}",
            JsonWriter.Write(tree, indented: true));
    }

    /// <summary>
    /// The rows include both ends of the long range. "-0" has neither point nor exponent, so it is
    /// an integer and loses its sign, unlike "-0.0" in EdgeValues.
    /// </summary>
    [Theory]
    [InlineData("9223372036854775807", long.MaxValue)]
    [InlineData("-9223372036854775808", long.MinValue)]
    [InlineData("0", 0L)]
    [InlineData("-0", 0L)]
    [InlineData(" 42 ", 42L)]
    public void Integers_read_as_exact_longs(string text, long expected)
    {
        var value = JsonReader.Parse(text);
        Assert.IsType<long>(value);
        Assert.Equal(expected, value);
    }

    /// <summary>
    /// A number becomes a double when it has a point or exponent, even if its value is whole, as
    /// with 3.0 and 1e3, or when it lies outside the long range, as with 9223372036854775808, one
    /// above long.MaxValue.
    /// </summary>
    [Theory]
    [InlineData("9223372036854775808", 9223372036854775808.0)]
    [InlineData("1.5", 1.5)]
    [InlineData("1e3", 1000.0)]
    [InlineData("-2.5E-3", -0.0025)]
    [InlineData("3.0", 3.0)]
    public void Other_numbers_read_as_doubles(string text, double expected)
    {
        var value = JsonReader.Parse(text);
        Assert.IsType<double>(value);
        Assert.Equal(expected, value);
    }

    [Fact]
    public void Doubles_round_trip_bit_for_bit_and_stay_doubles()
    {
        // The fixed seed gives the same samples on each run of a given runtime, so a failure can
        // be repeated.
        var random = new Random(7);
        var samples = new List<double> { 3.0, 0.1, -1e300, double.Epsilon, double.MaxValue, 1.0 / 3.0, 123456789012345678.0 };
        // NextInt64 gives no negative numbers, so the sign bit stays clear in these samples and
        // -1e300 above stands for the negative ones. Bit patterns that decode to NaN or infinity
        // are replaced by the loop index.
        for (var i = 0; i < 2000; i++)
            samples.Add(BitConverter.Int64BitsToDouble(random.NextInt64()) is var d && double.IsFinite(d) ? d : i);

        foreach (var sample in samples)
        {
            var back = JsonReader.Parse(JsonWriter.Write(sample));
            // A whole value such as 3.0 must be written so that it still looks like a double;
            // written as a bare 3 it would be read as a long and fail here.
            Assert.IsType<double>(back);
            Assert.Equal(BitConverter.DoubleToInt64Bits(sample), BitConverter.DoubleToInt64Bits((double)back!));
        }
    }

    [Fact]
    public void Escapes_and_unicode_are_read()
    {
        var text = "\"q\\\" b\\\\ s\\/ \\b\\f\\n\\r\\t \\u00e9 \\uD83D\\uDE00 é 😀 \\u0000\"";
        Assert.Equal("q\" b\\ s/ \b\f\n\r\t é 😀 é 😀 \0", JsonReader.Parse(text));
    }

    [Theory]
    [InlineData("plain")]
    [InlineData("quote \" backslash \\ slash /")]
    [InlineData("controls \0 \u0001 \u001f \b \f \n \r \t")]
    [InlineData("unicode é ü 中文 😀 \u2028 \u2029 \uFEFF")]
    [InlineData("lone surrogates \uD800 x \uDC00")]
    [InlineData("")]
    public void Strings_round_trip_exactly_through_utf8(string original)
    {
        var text = JsonWriter.Write(new List<object?> { original });
        // The text must survive being stored as UTF-8, which has no form for a lone surrogate.
        var stored = System.Text.Encoding.UTF8.GetString(System.Text.Encoding.UTF8.GetBytes(text));
        // UTF-8 encoding turns a raw lone surrogate into U+FFFD, so a string holding one can only
        // come back equal if the writer put it out as an escape.
        var back = (List<object?>)JsonReader.Parse(stored)!;
        Assert.Equal(original, back[0]);
    }

    [Theory]
    [InlineData("", "Expected a value but the text ended", 1, 1)]
    [InlineData("   ", "Expected a value but the text ended", 1, 4)]
    [InlineData("{", "Expected a member name", 1, 2)]
    [InlineData("{\"a\" 1}", "Expected ':' after the member name \"a\"", 1, 6)]
    [InlineData("{\"a\":1,}", "Expected a member name", 1, 8)]
    [InlineData("{'a':1}", "Expected a member name in double quotes but found '''", 1, 2)]
    [InlineData("[1,]", "Expected a value", 1, 4)]
    [InlineData("[1 2]", "Expected ',' or ']'", 1, 4)]
    [InlineData("[1,2", "Expected ',' or ']' in an array but found the end of the text", 1, 5)]
    [InlineData("01", "Expected no leading zero", 1, 1)]
    [InlineData("1.", "Expected a digit after the decimal point", 1, 3)]
    [InlineData("-", "Expected a digit in a number", 1, 2)]
    [InlineData("1e", "Expected a digit in the exponent", 1, 3)]
    [InlineData("\"abc", "Expected the closing '\"'", 1, 1)]
    [InlineData("\"a\nb\"", "control character U+000A", 1, 3)]
    [InlineData("\"\\x\"", "Expected a valid escape character after '\\' but found 'x'", 1, 3)]
    [InlineData("\"\\u12\"", "Expected four hexadecimal digits", 1, 2)]
    [InlineData("tru", "Expected 'true'", 1, 1)]
    [InlineData("nul", "Expected 'null'", 1, 1)]
    [InlineData("NaN", "Expected a value (object, array", 1, 1)]
    [InlineData("{\"a\":1}x", "Expected the end of the text but found 'x'", 1, 8)]
    [InlineData("{\n  \"a\": [1,\n  2,,\n]}", "Expected a value", 3, 5)]
    [InlineData("\0\0\0\0", "Expected a value (object, array, string, number, true, false or null) but found U+0000", 1, 1)]
    public void Malformed_text_names_the_place_and_what_was_expected(string text, string expected, int line, int column)
    {
        var error = Assert.Throws<JsonParseException>(() => JsonReader.Parse(text));
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        Assert.Equal((line, column), (error.Line, error.Column));
        // The place has to be in the message as well as in the properties, so that a log holding
        // just the message still shows it.
        Assert.Contains($"line {line}, column {column}", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Nesting_too_deep_is_an_error_not_a_stack_overflow()
    {
        // A stack overflow ends a .NET process and cannot be caught, so the reader must stop at a
        // depth limit and throw before the stack runs out.
        var text = new string('[', 100_000) + new string(']', 100_000);
        var error = Assert.Throws<JsonParseException>(() => JsonReader.Parse(text));
        Assert.Contains("levels of nesting", error.Message, StringComparison.Ordinal);
        Assert.NotNull(JsonReader.Parse(new string('[', JsonReader.MaxDepth) + new string(']', JsonReader.MaxDepth)));
    }

    [Fact]
    public void Try_forms_answer_instead_of_throwing()
    {
        // A failed TryParse leaves the value null and puts the reader's message in error. Null
        // text counts as a failure too, not as a caller's mistake that throws.
        Assert.False(JsonReader.TryParse("<html>502 Bad Gateway</html>", out var value, out var error));
        Assert.Null(value);
        Assert.Contains("found '<'", error, StringComparison.Ordinal);
        Assert.False(JsonReader.TryParse(null, out _, out _));

        // An array is valid JSON but not an object, so it gives null just as unreadable text does.
        Assert.Null(JsonReader.TryParseObject("[1]"));
        Assert.Null(JsonReader.TryParseObject("not json"));
        Assert.Equal(0L, JsonReader.TryParseObject("{\"ServerReturnCode\":0}")!["ServerReturnCode"]);
    }

    [Fact]
    public void A_repeated_member_keeps_its_last_value_and_a_leading_byte_order_mark_is_skipped()
    {
        var members = (Dictionary<string, object?>)JsonReader.Parse("\uFEFF{\"a\":1,\"a\":2}")!;
        // Single proves that the second "a" replaced the first instead of being added beside it.
        Assert.Equal(2L, Assert.Single(members).Value);
    }

    /// <summary>
    /// Expected values are typed as object so that one table can hold doubles and strings. 1e-400
    /// is too small for a double and quietly becomes 0.0, whereas the too large 1e400 is refused in
    /// the next theory.
    /// </summary>
    public static TheoryData<string, object> EdgeValues => new()
    {
        { "123456789012345678901234567890", 1.2345678901234568E+29 },
        { "-9223372036854775809", -9223372036854775809.0 },
        { "-0.0", -0.0 },
        { "1E+2", 100.0 },
        { "1e-400", 0.0 },
        { "\"\uFFFD\"", "\uFFFD" },
    };

    [Theory]
    [MemberData(nameof(EdgeValues))]
    public void Edge_values_read_as_they_always_have(string text, object expected)
    {
        var value = JsonReader.Parse(text);
        Assert.Equal(expected.GetType(), value!.GetType());
        // Double equality treats -0.0 and 0.0 as the same, so the bits are compared to see the
        // sign.
        if (expected is double real)
            Assert.Equal(BitConverter.DoubleToInt64Bits(real), BitConverter.DoubleToInt64Bits((double)value));
        else
            Assert.Equal(expected, value);
    }

    /// <summary>
    /// Position is the offset from 0, hence column minus 1 on a single line. A leading byte order
    /// mark is skipped but still counted: in the last row it takes column 1, which puts x at column
    /// 5. An out-of-range number is reported at its first character, the minus sign in the second
    /// row.
    /// </summary>
    [Theory]
    [InlineData("1e400", "Expected a number within the range of a double", 1)]
    [InlineData("[1, -1e400]", "Expected a number within the range of a double", 5)]
    [InlineData("[1]//c", "Expected the end of the text but found '/'", 4)]
    [InlineData("/*c*/1", "Expected a value (object, array, string, number, true, false or null) but found '/'", 1)]
    [InlineData("\uFEFF[1 x]", "Expected ',' or ']' in an array but found 'x'", 5)]
    public void Refusals_name_the_place_in_the_text_as_given(string text, string expected, int column)
    {
        var error = Assert.Throws<JsonParseException>(() => JsonReader.Parse(text));
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        Assert.Equal((1, column, column - 1), (error.Line, error.Column, error.Position));
    }

    // Test data with lone surrogate halves would not survive the test runner's serialization, hence no theory.
    [Fact]
    public void Lone_surrogate_halves_read_as_they_always_have()
    {
        // Unpaired halves are kept as they are, whether escaped or raw, in values and in member
        // names, while a proper pair next to them still forms one character.
        Assert.Equal("\uD800", JsonReader.Parse("\"\\uD800\""));
        Assert.Equal("\uDC00x😀", JsonReader.Parse("\"\\uDC00x\\uD83D\\uDE00\""));
        Assert.Equal(["a\uD800b", "\uDC00"], (List<object?>)JsonReader.Parse("[\"a\uD800b\",\"\uDC00\"]")!);
        Assert.Equal("\uDFFF", Assert.Single((Dictionary<string, object?>)JsonReader.Parse("{\"\\uDFFF\":1}")!).Key);

        // Columns count UTF-16 units, so a surrogate pair takes two. In the second row the
        // bracket, quote, pair, lone half, quote and space fill columns 1 to 7, and x stands at 8.
        foreach (var (text, expected, column) in new[]
        {
            ("[\"\uD800\" x]", "Expected ',' or ']' in an array but found 'x'", 6),
            ("[\"\uD800\uDC00\uD800\" x]", "Expected ',' or ']' in an array but found 'x'", 8),
            ("[\uD800]", "Expected a value (object, array, string, number, true, false or null) but found U+D800", 2),
            ("\"\\\uD800\"", "Expected a valid escape character after '\\' but found U+D800", 3),
            ("\"\\\\\uD800\" 1", "Expected the end of the text but found '1'", 7),
        })
        {
            var error = Assert.Throws<JsonParseException>(() => JsonReader.Parse(text));
            Assert.Contains(expected, error.Message, StringComparison.Ordinal);
            Assert.Equal(column, error.Column);
        }
    }

    [Fact]
    public void Nesting_of_exactly_the_limit_reads_and_one_more_is_refused_at_its_bracket()
    {
        var limit = JsonReader.MaxDepth;
        Assert.NotNull(JsonReader.Parse(new string('[', limit) + new string(']', limit)));
        // Objects count towards the same limit as arrays. The innermost 1 is a plain value and
        // adds no level.
        var deep = string.Concat(Enumerable.Repeat("{\"a\":", limit)) + "1" + new string('}', limit);
        Assert.NotNull(JsonReader.Parse(deep));

        var error = Assert.Throws<JsonParseException>(() => JsonReader.Parse(new string('[', limit + 1) + new string(']', limit + 1)));
        Assert.Contains($"Expected at most {limit} levels of nesting", error.Message, StringComparison.Ordinal);
        // With offsets from 0, the first bracket over the limit stands at offset limit: were the
        // limit 3, the fourth '[' would be at offset 3.
        Assert.Equal(limit, error.Position);
    }

    [Fact]
    public void A_repeated_member_keeps_the_place_of_its_first_and_the_value_of_its_last()
    {
        var members = (Dictionary<string, object?>)JsonReader.Parse("{\"a\":1,\"b\":2,\"a\":3}")!;
        // Overwriting an existing key in a Dictionary keeps its slot, so "a" stays ahead of "b"
        // although its final value was read last.
        Assert.Equal(["a", "b"], members.Keys);
        Assert.Equal(3L, members["a"]);
    }

    [Fact]
    public void Writer_refuses_values_with_no_json_form()
    {
        Assert.Throws<ArgumentException>(() => JsonWriter.Write(new Dictionary<int, object?> { [1] = 2 }));
        Assert.Throws<ArgumentException>(() => JsonWriter.Write(new object()));
        // A lone surrogate half survives as a string value, escaped, but the writer has no escape for it in a name.
        Assert.Throws<ArgumentException>(() => JsonWriter.Write(new Dictionary<string, object?> { ["\uD800"] = 1 }));
    }

    /// <summary>
    /// Compares two trees by recursion, choosing the case from the expected side and requiring the
    /// same type on the actual side. Keys are compared as a sequence, so member order matters at
    /// each level.
    /// </summary>
    private static void AssertSameTree(object? expected, object? actual)
    {
        switch (expected)
        {
            case Dictionary<string, object?> members:
                var other = Assert.IsType<Dictionary<string, object?>>(actual);
                Assert.Equal(members.Keys, other.Keys);
                foreach (var (name, value) in members)
                    AssertSameTree(value, other[name]);
                break;
            case List<object?> items:
                var list = Assert.IsType<List<object?>>(actual);
                Assert.Equal(items.Count, list.Count);
                for (var i = 0; i < items.Count; i++)
                    AssertSameTree(items[i], list[i]);
                break;
            default:
                // Types are compared before values, so a long 1 and a double 1.0 count as
                // different. Two nulls both give a null type and pass.
                Assert.Equal(expected?.GetType(), actual?.GetType());
                Assert.Equal(expected, actual);
                break;
        }
    }
}
