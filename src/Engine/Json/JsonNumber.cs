namespace ConvoyRush.Engine.Json;

/// <summary>
/// A number kept as its text, so that reading it into a float, a 64-bit integer or an unsigned field
/// converts straight from the digits (a float never goes through a double and rounds twice).
/// </summary>
internal sealed record JsonNumber(string Text)
{
    public bool IsInteger => Text.AsSpan().IndexOfAny('.', 'e', 'E') < 0;
}
