/*
 * Carries the error for a type that is not numerical, with a message built from the type, a
 * default one or the caller's text.
 */
namespace ConvoyRush.Studio.Stats;

/// <summary>Bounds were asked for in a type that has none.</summary>
public sealed class CustomStatException : Exception
{
    /// <summary>
    /// A null type fails here, before the base constructor runs.
    /// </summary>
    public CustomStatException(Type type)
        : base("Given Type: " + (type ?? throw new ArgumentNullException(nameof(type))).Name + " is NOT numerical")
    {
    }

    public CustomStatException() : base("Given Type is NOT numerical") { }

    public CustomStatException(string message) : base(message) { }

    public CustomStatException(string message, Exception innerException) : base(message, innerException) { }
}
