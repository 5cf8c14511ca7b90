using ConvoyRush.Studio.Foundation;

namespace ConvoyRush.Game.Devtools;

/// <summary>The option containers the debug panel lists, registered as the application loads.</summary>
public static class DebugPanel
{
    /// <summary>The content type of the panel's overlay.</summary>
    public const string ContentType = "DebugPanel";

    public static IReadOnlyList<object> Options => ZolRuntime.State<Registry>().Options;

    /// <summary>Adds an object whose categorised properties and methods the panel shows; adding one twice keeps one.</summary>
    public static void AddOptions(object options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var registry = ZolRuntime.State<Registry>();
        if (!registry.Options.Contains(options))
            registry.Options.Add(options);
    }

    private sealed class Registry
    {
        public readonly List<object> Options = [];
    }
}
