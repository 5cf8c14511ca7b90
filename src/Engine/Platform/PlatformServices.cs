using ConvoyRush.Engine.Resources;

namespace ConvoyRush.Engine.Platform;

/// <summary>The outside services a world runs with; the host picks real or headless ones.</summary>
public sealed class PlatformServices
{
    public required IPreferences Preferences { get; init; }
    public required ILogSink Log { get; init; }
    public required IRandom Random { get; init; }
    public required IApplicationServices Application { get; init; }
    public required IDeviceInfo Device { get; init; }
    public required IResourceStore Resources { get; init; }
    public required IWebRequests Web { get; init; }

    /// <summary>Where dates come from; a test sets it to a fake to move across midnight.</summary>
    public TimeProvider Dates { get; init; } = TimeProvider.System;

    /// <summary>Gives the services that work once a frame (writing pending preferences) their turn.</summary>
    internal void Tick(double realSeconds)
    {
        if (Preferences is ITickable preferences)
            preferences.Tick(realSeconds);
    }

    /// <summary>In-memory services with a fixed seed: what tests and the headless host use unless told otherwise.</summary>
    public static PlatformServices Headless(int seed = 1, IResourceStore? resources = null) => new()
    {
        Preferences = new MemoryPreferences(),
        Log = new MemoryLogSink(),
        Random = new SeededRandom(seed),
        Application = new HeadlessApplicationServices(),
        Device = new FixedDeviceInfo(),
        Resources = resources ?? new MemoryResourceStore(),
        Web = new HttpWebRequests(),
    };
}
