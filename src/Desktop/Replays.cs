using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Desktop;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Engine.Raylib;
using ConvoyRush.Studio.Gm;

namespace ConvoyRush.Desktop;

/// <summary>
/// What a recording keeps of the command line and the stored values, and how a replay is set up
/// from it: the recorded seed, size and options, in-memory preferences seeded from the header, and
/// no backend, so that a replay neither overwrites the player's progress nor reports anything.
/// </summary>
internal static class Replays
{
    /// <summary>The folder of the data folder that saved replays go to.</summary>
    public const string FolderName = "replays";

    // A replay goes with bug reports; the player's identifiers stay out of it (no frame depends on them).
    private static readonly string[] Identifiers = [ZolGmConfig.DeviceIdKey, ZolGmConfig.AdvertisingIdKey, ZolGmConfig.PushTokenKey];

    /// <summary>The header of a recording of this run; the host sets the window's size once it is open.</summary>
    public static RecordingHeader Header(DesktopOptions options, int seed, IPreferences preferences)
    {
        var stored = preferences is MemoryPreferences memory ? memory.Snapshot() : new Dictionary<string, PreferenceValue>();
        return new RecordingHeader
        {
            Seed = seed,
            Width = options.Width ?? WindowOptions.DefaultWidth,
            Height = options.Height ?? WindowOptions.DefaultHeight,
            Arguments = ShapingArguments(options),
            Online = (options.Scene ?? Program.DefaultScene) == Program.DefaultScene && !options.Offline,
            Preferences = stored.Where(entry => !Identifiers.Contains(entry.Key)).ToDictionary(),
        };
    }

    /// <summary>
    /// The options of a replay of <paramref name="recording"/>: the recorded seed, window size (unless
    /// this command line names one) and scene options, offline. Null with <paramref name="error"/>
    /// when the recorded options do not read.
    /// </summary>
    public static DesktopOptions? Apply(DesktopOptions options, RecordingHeader recording, out string? error)
    {
        var recorded = CommandLine.Parse(recording.Arguments, out error);
        if (recorded is null)
        {
            error = $"the recording's options do not read: {error}";
            return null;
        }
        return options with
        {
            Scene = recorded.Scene,
            Level = recorded.Level,
            Coins = recorded.Coins,
            Creative = recorded.Creative,
            Debug = recorded.Debug,
            FullScreen = recorded.FullScreen,
            Width = options.Width ?? recording.Width,
            Height = options.Height ?? recording.Height,
            Seed = recording.Seed,
            Offline = true,
            GmUrl = null,
        };
    }

    /// <summary>In-memory preferences holding what the recorded run started with.</summary>
    public static MemoryPreferences Preferences(RecordingHeader recording)
    {
        var preferences = new MemoryPreferences();
        foreach (var (key, value) in recording.Preferences)
        {
            switch (value.Type)
            {
                case PreferenceType.Int: preferences.SetInt(key, value.Int); break;
                case PreferenceType.Float: preferences.SetFloat(key, value.Float); break;
                default: preferences.SetString(key, value.String ?? ""); break;
            }
        }
        return preferences;
    }

    /// <summary>The options that change what the frames show; the rest (where files go, when to stop) are the replay's own.</summary>
    private static List<string> ShapingArguments(DesktopOptions options)
    {
        var arguments = new List<string>();
        if (options.Scene is { } scene)
            arguments.AddRange(["--scene", scene]);
        if (options.Level is { } level)
            arguments.AddRange(["--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        if (options.Coins is { } coins)
            arguments.AddRange(["--coins", coins.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        if (options.Creative)
            arguments.Add("--creative");
        if (options.Debug)
            arguments.Add("--debug");
        if (options.FullScreen)
            arguments.Add("--fullscreen");
        return arguments;
    }
}
