using ConvoyRush.Engine.Platform.Desktop;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Engine.Resources;

namespace ConvoyRush.Engine.Platform;

/// <summary>The outside services a world runs with; the host picks real or headless ones.</summary>
public sealed class PlatformServices
{
    private readonly WebRequestTimeouts _webTimeouts = new();
    private double _realTime;

    public required IPreferences Preferences { get; init; }
    public required ILogSink Log { get; init; }
    public required IRandom Random { get; init; }
    public required IApplicationServices Application { get; init; }
    public required IDeviceInfo Device { get; init; }
    public required IResourceStore Resources { get; init; }
    public required IWebRequests Web { get; init; }

    /// <summary>Where dates come from; a test sets it to a fake to move across midnight.</summary>
    public TimeProvider Dates { get; init; } = TimeProvider.System;

    /// <summary>The engine's own analytics service; headless runs record its events in memory.</summary>
    public IEngineAnalytics EngineAnalytics { get; init; } = new RecordingEngineAnalytics();

    /// <summary>The outside analytics service; headless runs record its calls in memory.</summary>
    public IOutsideAnalytics OutsideAnalytics { get; init; } = new RecordingOutsideAnalytics();

    /// <summary>The social network's SDK, or null where the platform has none (the desktop).</summary>
    public ISocialNetworkSdk? SocialNetwork { get; init; }

    /// <summary>
    /// Work handed to the world's main thread: the world drains it every frame. It belongs to the
    /// services, so a service working off the main thread can hand its results back from the start.
    /// </summary>
    public MainThreadQueue MainThread { get; init; } = new();

    /// <summary>
    /// Starts a form POST through <see cref="Web"/>. Its time-out runs on the world's real-time clock
    /// and is checked once a frame; when it passes first, the request ends with status 0 and
    /// <see cref="WebRequest.TimeoutError"/>, and a later answer is dropped. Completions run on <see cref="MainThread"/>.
    /// </summary>
    public WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, WebRequestOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var request = Web.PostForm(url, fields, options, MainThread);
        if (options.Timeout is { } timeout)
            _webTimeouts.Add(request, _realTime + timeout.TotalSeconds);
        return request;
    }

    /// <summary>
    /// Ends the requests whose time-out has passed at <paramref name="realTime"/> (the world's real-time
    /// clock), then gives the services that work once a frame (writing pending preferences, sending
    /// queued events) their turn. The world calls it after draining the main thread, so an answer that
    /// came in time wins over a time-out due the same frame.
    /// </summary>
    internal void Tick(double realSeconds, double realTime)
    {
        _realTime = realTime;
        _webTimeouts.Tick(realTime);
        if (Preferences is ITickable preferences)
            preferences.Tick(realSeconds);
        if (EngineAnalytics is ITickable engineAnalytics)
            engineAnalytics.Tick(realSeconds);
        if (OutsideAnalytics is ITickable outsideAnalytics)
            outsideAnalytics.Tick(realSeconds);
    }

    /// <summary>
    /// The real services of the desktop: preferences and the device id in the data folder, the log in
    /// the state folder, resources under <paramref name="resourceRoot"/> (by default "assets" next to
    /// the program). A <paramref name="dataDirectory"/> (tests, --data-dir) replaces the user's data
    /// folder and, unless <paramref name="stateDirectory"/> says otherwise, keeps the log in its "logs"
    /// folder, so such a run leaves nothing in the user's folders. Without <paramref name="keepData"/>
    /// (a data folder that cannot be used) preferences and the device id live in memory for the run.
    /// <paramref name="preferences"/> replaces the stored preferences for the run (a replay's, seeded from its recording);
    /// without <paramref name="report"/> (a replay) the engine's analytics events are kept in memory, not in the file.
    /// Every service that reads the date reads it from <paramref name="dates"/> (the system's when null).
    /// The engine's analytics events go to a file in the log's folder; the outside analytics service's
    /// design events wait in a queue in the data folder and go to <paramref name="designEventCollector"/>
    /// (none: they stay queued). The social network has no desktop SDK.
    /// </summary>
    public static PlatformServices Desktop(string? dataDirectory = null, string? stateDirectory = null,
        string? resourceRoot = null, int? seed = null, bool echoLogToConsole = true, bool keepData = true, TimeProvider? dates = null,
        IDesignEventCollector? designEventCollector = null, IPreferences? preferences = null, bool report = true)
    {
        dates ??= TimeProvider.System;
        var data = UserFolders.Data(dataDirectory);
        var state = stateDirectory is not null || dataDirectory is null
            ? UserFolders.State(stateDirectory)
            : Path.Combine(data, "logs");
        var log = new FileLogSink(state, dates, echoLogToConsole);
        var mainThread = new MainThreadQueue();
        return new PlatformServices
        {
            Preferences = preferences ?? (keepData ? new FilePreferences(data, log, dates) : new MemoryPreferences()),
            Log = log,
            Random = new SeededRandom(seed ?? System.Random.Shared.Next()),
            Application = new DesktopApplicationServices(log, time: dates),
            Device = new DesktopDeviceInfo(keepData ? data : null, log),
            Resources = new FileResourceStore(resourceRoot ?? Path.Combine(AppContext.BaseDirectory, "assets"), log),
            Web = new HttpWebRequests(),
            Dates = dates,
            MainThread = mainThread,
            EngineAnalytics = report ? new LocalEventStore(state, log, dates, mainThread) : new RecordingEngineAnalytics(),
            OutsideAnalytics = new DesignEventQueue(keepData ? data : null, log, dates, mainThread, designEventCollector),
        };
    }

    /// <summary>
    /// In-memory services with a fixed seed: what tests and the headless host use unless told otherwise.
    /// Each service given replaces its in-memory stand-in (a test's stored preferences, log file, dates,
    /// transport, device, design-event queue, social network's SDK); a <paramref name="random"/> replaces
    /// the source seeded with <paramref name="seed"/>. A <paramref name="mainThread"/> shared with services
    /// made beforehand is the one the world drains.
    /// </summary>
    public static PlatformServices Headless(int seed = 1, IResourceStore? resources = null, IPreferences? preferences = null,
        ILogSink? log = null, IRandom? random = null, IDeviceInfo? device = null, IWebRequests? web = null, TimeProvider? dates = null,
        MainThreadQueue? mainThread = null, IOutsideAnalytics? outsideAnalytics = null, ISocialNetworkSdk? socialNetwork = null) => new()
    {
        Preferences = preferences ?? new MemoryPreferences(),
        Log = log ?? new MemoryLogSink(),
        Random = random ?? new SeededRandom(seed),
        Application = new HeadlessApplicationServices(),
        Device = device ?? new FixedDeviceInfo(),
        Resources = resources ?? new MemoryResourceStore(),
        Web = web ?? new HttpWebRequests(),
        Dates = dates ?? TimeProvider.System,
        MainThread = mainThread ?? new MainThreadQueue(),
        OutsideAnalytics = outsideAnalytics ?? new RecordingOutsideAnalytics(),
        SocialNetwork = socialNetwork,
    };
}
