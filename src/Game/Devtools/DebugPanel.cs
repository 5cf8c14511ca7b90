using ConvoyRush.Studio.Foundation;

namespace ConvoyRush.Game.Devtools;

/// <summary>The option containers the debug panel lists, registered as the application loads.</summary>
public static class DebugPanel
{
    /// <summary>The content type of the panel's overlay.</summary>
    public const string ContentType = "DebugPanel";

    public static IReadOnlyList<object> Options => S.Options;

    /// <summary>Adds an object whose categorised properties and methods the panel shows; adding one twice keeps one.</summary>
    public static void AddOptions(object options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var registry = S;
        if (!registry.Options.Contains(options))
            registry.Options.Add(options);
    }

    private static State S => ZolRuntime.State<State>();

    private sealed class State
    {
        public readonly List<object> Options = [];
    }
}
