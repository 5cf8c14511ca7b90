/*
 * Converts positions, colours and enumeration names between JSON and C# values. LevelLoader adds
 * the converters to its shared serializer options, so the serializer calls their Read methods
 * whenever it meets a field of a matching type. Each Read tests the token type before taking a
 * value and throws a JsonException for a wrong form, which LevelLoader rethrows as a
 * LevelFileException naming the field. The converters hold no state between calls.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using ConvoyRush.Engine.Core;

namespace ConvoyRush.Game.Flow.Levels;

/// <summary>A position written as [x, y, z].</summary>
internal sealed class Vector3ArrayConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
            throw new JsonException("expected a position as [x, y, z]");
        Span<float> values = stackalloc float[3];
        var count = 0;
        // Stops on the closing bracket, where the serializer expects a converter to leave the
        // reader.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // The count test comes before the store, so a fourth number is refused instead of
            // being written past the three-element span.
            if (reader.TokenType != JsonTokenType.Number || count == 3)
                throw new JsonException("expected a position as [x, y, z] of three numbers");
            values[count++] = reader.GetSingle();
        }
        // Catches short arrays: [1, 2] ends the loop with a count of 2.
        if (count != 3)
            throw new JsonException($"expected a position as [x, y, z] of three numbers, found {count}");
        return new Vector3(values[0], values[1], values[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteNumberValue(value.Z);
        writer.WriteEndArray();
    }
}

/// <summary>A colour written as "#RRGGBB" or "#RRGGBBAA".</summary>
internal sealed class HexColorConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String)
            throw new JsonException("expected a colour as \"#RRGGBB\"");
        var text = reader.GetString()!;
        return Color.TryParseHex(text, out var color) ? color : throw new JsonException($"'{EchoedText.Cut(text)}' is not a colour; expected \"#RRGGBB\" or \"#RRGGBBAA\"");
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) =>
        writer.WriteStringValue(string.Create(CultureInfo.InvariantCulture, $"#{Byte(value.R):X2}{Byte(value.G):X2}{Byte(value.B):X2}{Byte(value.A):X2}"));

    /// <summary>
    /// Clamping keeps a channel to two hex digits: 1.2 would otherwise give 306, which is 132 in
    /// hex. A channel of 0.5 gives 127.5, rounded to the even 128 and written as 80.
    /// </summary>
    private static int Byte(float channel) => (int)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}

/// <summary>An enumeration value written by its name; anything else names the values that are allowed.</summary>
internal sealed class NamedEnumConverter<T> : JsonConverter<T> where T : struct, Enum
{
    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var allowed = string.Join(", ", Enum.GetNames<T>());
        if (reader.TokenType != JsonTokenType.String)
            throw new JsonException($"expected one of {allowed}");
        var text = reader.GetString()!;
        foreach (var name in Enum.GetNames<T>())
        {
            // Comparing names exactly, before Enum.Parse runs, refuses what Enum.Parse alone would
            // accept, such as the number "0" or a comma-separated list of names.
            if (string.Equals(name, text, StringComparison.Ordinal))
                return Enum.Parse<T>(name);
        }
        throw new JsonException($"unknown {typeof(T).Name} '{EchoedText.Cut(text)}'; expected one of {allowed}");
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToString());
}
