using System.Globalization;
using ConvoyRush.Gm.Protocol;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Primitives;

namespace ConvoyRush.GmServer.Endpoints;

/// <summary>
/// Typed reads of a request's form fields. Each read refuses a missing or ill-formed value with a
/// message that names the field.
/// </summary>
internal sealed class FormFields(IFormCollection form)
{
    /// <summary>The length short texts (ids, names, versions) may have.</summary>
    public const int ShortText = 256;

    public bool Has(string field) => form.ContainsKey(field);

    /// <summary>A field's text, possibly empty.</summary>
    public string Text(string field, int maxLength = ShortText)
    {
        var value = Raw(field) ?? throw GmRequestException.Malformed($"The field \"{field}\" is missing.");
        if (value.Length > maxLength)
            throw GmRequestException.Malformed($"The field \"{field}\" is longer than {maxLength} characters.");
        RequireNoNul(value, $"The field \"{field}\"");
        return value;
    }

    /// <summary>A field's text that must not be empty.</summary>
    public string NonEmptyText(string field, int maxLength = ShortText)
    {
        var value = Text(field, maxLength);
        return value.Length > 0 ? value : throw GmRequestException.Malformed($"The field \"{field}\" is empty.");
    }

    /// <summary>An optional field's text; absent and empty both read as none.</summary>
    public string? OptionalText(string field, int maxLength = ShortText) =>
        string.IsNullOrEmpty(Raw(field)) ? null : Text(field, maxLength);

    public int Int(string field, int min = int.MinValue, int max = int.MaxValue)
    {
        var text = Text(field);
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            throw GmRequestException.Malformed($"The field \"{field}\" is not a whole number: \"{Shorten(text)}\".");
        if (value < min || value > max)
            throw GmRequestException.Malformed($"The field \"{field}\" must be {min} to {max}, not {value}.");
        return value;
    }

    public long Long(string field)
    {
        var text = Text(field);
        return long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw GmRequestException.Malformed($"The field \"{field}\" is not a 64-bit whole number: \"{Shorten(text)}\".");
    }

    public double Number(string field)
    {
        var text = Text(field);
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value)
            ? value
            : throw GmRequestException.Malformed($"The field \"{field}\" is not a number: \"{Shorten(text)}\".");
    }

    /// <summary>An optional decimal amount, kept as the text the client sent once it is known to be one.</summary>
    public string? OptionalDecimalText(string field)
    {
        var text = OptionalText(field);
        if (text is null)
            return null;
        // No thousands separators: "4,99" is a comma-decimal price, not 499.
        return decimal.TryParse(text, NumberStyles.AllowDecimalPoint | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)
            ? text
            : throw GmRequestException.Malformed($"The field \"{field}\" is not a decimal amount: \"{Shorten(text)}\".");
    }

    /// <summary>A boolean, sent as 1 or 0.</summary>
    public bool Flag(string field) => Text(field) switch
    {
        GmValues.True => true,
        GmValues.False => false,
        var other => throw GmRequestException.Malformed($"The field \"{field}\" must be 1 or 0, not \"{Shorten(other)}\"."),
    };

    /// <summary>The value of a field sent once; a field sent twice is refused rather than guessed at.</summary>
    private string? Raw(string field)
    {
        if (!form.TryGetValue(field, out StringValues values) || values.Count == 0)
            return null;
        if (values.Count > 1)
            throw GmRequestException.Malformed($"The field \"{field}\" is sent more than once.");
        return values[0];
    }

    /// <summary>
    /// Refuses text with a NUL character: no client sends one, and PostgreSQL cannot store it, so
    /// it is bad input here rather than a database failure later.
    /// </summary>
    public static void RequireNoNul(string text, string what)
    {
        if (text.Contains('\0', StringComparison.Ordinal))
            throw GmRequestException.Malformed($"{what} holds a NUL character.");
    }

    /// <summary>Enough of a bad value to recognise it in a log line, not all of a huge one.</summary>
    public static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
