using System.Globalization;
using ConvoyRush.Studio.Gm;

namespace ConvoyRush.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed record DesktopOptions
{
    public string? Scene { get; init; }
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public int? Width { get; init; }
    public int? Height { get; init; }
    public bool FullScreen { get; init; }
    public int? Fps { get; init; }
    public string? DataDir { get; init; }
    public string? ScriptPath { get; init; }
    public double? FrameTime { get; init; }
    public bool Help { get; init; }

    /// <summary>Print the game's version and stop.</summary>
    public bool Version { get; init; }
    public int? Level { get; init; }
    public int? Coins { get; init; }

    /// <summary>The GM server to register with instead of the embedded one (already checked).</summary>
    public string? GmUrl { get; init; }

    /// <summary>Start no GM server and register with none.</summary>
    public bool Offline { get; init; }

    /// <summary>Dress the level scene for recording footage.</summary>
    public bool Creative { get; init; }

    /// <summary>F1 opens the debug options panel.</summary>
    public bool Debug { get; init; }
}

/// <summary>Parses the desktop app's arguments; a bad one is reported by name with what was wrong.</summary>
internal static class CommandLine
{
    public const string Usage = """
        Usage: ConvoyRush [options]

          --scene NAME        scene to start in (default: level; also: sandbox, navigation)
          --level N           in the level scene, set the stored player level to N (the list repeats)
          --coins N           in the level scene, set the coin balance to N, to try the upgrades
          --frames N          run N frames, then quit cleanly
          --screenshot PATH   save a PNG of the last frame before quitting
          --size WxH          window size, e.g. 540x960 (default: the remembered size, else 540x960)
          --fullscreen        start as a borderless window over the whole monitor
          --fps N             target frame rate (0 = unlimited)
          --data-dir PATH     folder for preferences and logs
          --script FILE       play scripted pointer and key input (lines of "FRAME down|move|up|click X Y"
                              or "FRAME key NAME"; positions in the 1080x1920 interface reference,
                              measured from its lower-left corner)
          --frame-time SEC    advance the game by SEC seconds per frame instead of the real clock
          --gm-url URL        register with the GM server at URL (https, or http to 127.0.0.1 or ::1)
                              instead of starting the embedded one
          --offline           start no GM server: the game plays on its stored settings
          --creative          in the level scene, dress the scenery for recording footage (a look per
                              player level) and draw the pointer on screen: K and L switch its picture,
                              Space swaps it for the system pointer
          --debug             F1 opens and closes the debug options panel
          --version           show the game's version
          --help              show this text

        Keys: left mouse = finger, Escape = back, F11 or Alt+Enter = fullscreen, F1 = debug panel (--debug).
        """;

    /// <summary>Parsed options, or null with <paramref name="error"/> naming the argument that was wrong.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new DesktopOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return args[++i];
                return null;
            }
            switch (arg)
            {
                case "--help":
                case "-h":
                    options = options with { Help = true };
                    break;
                case "--version":
                    options = options with { Version = true };
                    break;
                case "--offline":
                    options = options with { Offline = true };
                    break;
                case "--creative":
                    options = options with { Creative = true };
                    break;
                case "--debug":
                    options = options with { Debug = true };
                    break;
                case "--gm-url":
                    var url = Value();
                    if (url is null) { error = "--gm-url needs the GM server's address, e.g. https://gm.example.com."; return null; }
                    if (TrackerEndpoint.Check(url, out var urlError) is not { } tracker) { error = "--gm-url: " + urlError; return null; }
                    options = options with { GmUrl = tracker };
                    break;
                case "--fullscreen":
                    options = options with { FullScreen = true };
                    break;
                case "--scene":
                    if (Value() is not { Length: > 0 } scene) { error = "--scene needs a scene name."; return null; }
                    options = options with { Scene = scene };
                    break;
                case "--frames":
                    if (!TryInt(Value(), 1, out var frames)) { error = "--frames needs a whole number of 1 or more."; return null; }
                    options = options with { Frames = frames };
                    break;
                case "--level":
                    if (!TryInt(Value(), 1, out var level)) { error = "--level needs a level number of 1 or more."; return null; }
                    options = options with { Level = level };
                    break;
                case "--coins":
                    if (!TryInt(Value(), 0, out var coins)) { error = "--coins needs a whole number of coins, 0 or more."; return null; }
                    options = options with { Coins = coins };
                    break;
                case "--fps":
                    if (!TryInt(Value(), 0, out var fps) || fps > 1000) { error = "--fps needs a whole number from 0 (unlimited) to 1000."; return null; }
                    options = options with { Fps = fps };
                    break;
                case "--screenshot":
                    if (Value() is not { Length: > 0 } shot) { error = "--screenshot needs a file path."; return null; }
                    if (!shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) { error = $"--screenshot '{shot}' must end in .png."; return null; }
                    options = options with { ScreenshotPath = shot };
                    break;
                case "--data-dir":
                    if (Value() is not { Length: > 0 } dir) { error = "--data-dir needs a folder path."; return null; }
                    options = options with { DataDir = dir };
                    break;
                case "--script":
                    if (Value() is not { Length: > 0 } script) { error = "--script needs a file path."; return null; }
                    options = options with { ScriptPath = script };
                    break;
                case "--frame-time":
                    var text = Value();
                    if (text is null || !double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !(seconds > 0 && seconds <= 1))
                    {
                        error = "--frame-time needs a number of seconds above 0 and at most 1.";
                        return null;
                    }
                    options = options with { FrameTime = seconds };
                    break;
                case "--size":
                    var size = Value();
                    if (!TryParseSize(size, out var width, out var height))
                    {
                        error = $"--size needs WIDTHxHEIGHT between 64 and 16384, e.g. 540x960{(size is null ? "" : $"; got '{size}'")}.";
                        return null;
                    }
                    options = options with { Width = width, Height = height };
                    break;
                default:
                    error = $"Unknown argument '{arg}'.";
                    return null;
            }
        }
        if (options.Offline && options.GmUrl is not null)
        {
            error = "--offline and --gm-url cannot be used together.";
            return null;
        }
        return options;
    }

    private static bool TryInt(string? text, int min, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min;

    private static bool TryParseSize(string? text, out int width, out int height)
    {
        width = height = 0;
        if (text is null)
            return false;
        var parts = text.ToLowerInvariant().Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 16384 && height is >= 64 and <= 16384;
    }
}
