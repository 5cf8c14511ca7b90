/*
 * Turns the program's arguments into one DesktopOptions record, or into a single error text. Parse
 * walks the arguments from left to right, finds each name in the Options table and hands that
 * entry's Apply the options gathered so far plus the value, if there is one. Apply answers with a
 * changed copy or a refusal, and the first refusal ends the parse with no options at all. The
 * records are immutable, so state passes from one option to the next only through Parse's local
 * variable. MakeUsage builds the help text from the same table, so a new entry there is both
 * parsed and listed.
 */
using System.Globalization;
using System.Text;
using ConvoyRush.Engine.Core;
using ConvoyRush.Studio.Gm;

namespace ConvoyRush.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed record DesktopOptions
{
    /// <summary>
    /// Null means the option was not given, as for the other nullable properties here. That keeps
    /// an explicit 0, which --coins, --fps and --seed accept, apart from no option.
    /// </summary>
    public string? Scene { get; init; }
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>
    /// --size sets this and Height in one step, each from 64 to 16384, so the parser leaves both
    /// null or neither.
    /// </summary>
    public int? Width { get; init; }
    public int? Height { get; init; }
    public bool FullScreen { get; init; }
    /// <summary>
    /// From 0 to 1000, where 0 is a real setting (unlimited) and not the same as null.
    /// </summary>
    public int? Fps { get; init; }
    public string? DataDir { get; init; }
    public string? ScriptPath { get; init; }
    /// <summary>
    /// Above 0 and at most 1. The range test in the table also turns down NaN and infinity, which
    /// double.TryParse accepts.
    /// </summary>
    public double? FrameTime { get; init; }

    /// <summary>Seeds the world's random numbers; the app picks one when null.</summary>
    public int? Seed { get; init; }

    /// <summary>Where to write the run as a recording, as it happens.</summary>
    public string? RecordPath { get; init; }
    /// <summary>
    /// Only a flag: Parse goes on after --help, so a bad argument later in the line still gives an
    /// error instead of options.
    /// </summary>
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
    /// <summary>
    /// The column where help text starts; wrapped lines are indented by the same amount.
    /// </summary>
    private const int HelpColumn = 22;
    private const int HelpWidth = 100;

    /// <summary>Every option, in the order --help lists them; the parser and the usage text both read this table.</summary>
    internal static readonly IReadOnlyList<CommandLineOption> Options =
    [
        Text("--scene", "NAME", "scene to start in (default: level; also: sandbox, navigation)",
            "--scene needs a scene name.", (o, v) => o with { Scene = v }),
        Number("--level", "N", "in the level scene, set the stored player level to N (the list repeats)",
            "--level needs a level number", 1, int.MaxValue, (o, v) => o with { Level = v }),
        Number("--coins", "N", "in the level scene, set the coin balance to N, to try the upgrades",
            "--coins needs a whole number of coins", 0, int.MaxValue, (o, v) => o with { Coins = v }),
        Number("--frames", "N", "run N frames, then quit cleanly",
            "--frames needs a whole number", 1, int.MaxValue, (o, v) => o with { Frames = v }),
        new("--screenshot", "PATH", "save a PNG of the last frame before quitting", (o, v) =>
            v is not { Length: > 0 } ? Refused("--screenshot needs a file path.")
            : !v.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? Refused($"--screenshot '{EchoedText.Cut(v)}' must end in .png.")
            : o with { ScreenshotPath = v }),
        new("--size", "WxH", "window size, e.g. 540x960 (default: the remembered size, else 540x960)", (o, v) =>
            TryParseSize(v, out var width, out var height) ? o with { Width = width, Height = height }
            : Refused($"--size needs WIDTHxHEIGHT between 64 and 16384, e.g. 540x960{(v is null ? "" : $"; got '{EchoedText.Cut(v)}'")}.")),
        Switch("--fullscreen", "start as a borderless window over the whole monitor", o => o with { FullScreen = true }),
        new("--fps", "N", "target frame rate (0 = unlimited)", (o, v) =>
            TryInt(v, 0, out var fps) && fps <= 1000 ? o with { Fps = fps } : Refused("--fps needs a whole number from 0 (unlimited) to 1000.")),
        // A blank path would quietly mean the default folder, the player's real one.
        new("--data-dir", "PATH", "folder for preferences and logs", (o, v) =>
            string.IsNullOrWhiteSpace(v) ? Refused("--data-dir needs a folder path that is not empty or blank.") : o with { DataDir = v }),
        Text("--script", "FILE", "play scripted pointer and key input (lines of \"FRAME down|move|up|click X Y\", \"FRAME key|keydown|keyup NAME\" "
            + "or \"FRAME time SEC\"; positions in the 1080x1920 interface reference, measured from its lower-left corner); a recording replays",
            "--script needs a file path.", (o, v) => o with { ScriptPath = v }),
        new("--frame-time", "SEC", "advance the game by SEC seconds per frame instead of the real clock", (o, v) =>
            double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds > 0 && seconds <= 1
                ? o with { FrameTime = seconds } : Refused("--frame-time needs a number of seconds above 0 and at most 1.")),
        Number("--seed", "N", "seed the game's random numbers with N (default: picked and logged)",
            "--seed needs a whole number", 0, int.MaxValue, (o, v) => o with { Seed = v }),
        Text("--record", "FILE", "write the run to FILE as it happens, to replay it with --script FILE",
            "--record needs a file path.", (o, v) => o with { RecordPath = v }),
        new("--gm-url", "URL", "register with the GM server at URL (https, or http to 127.0.0.1 or ::1) instead of starting the embedded one", (o, v) =>
            v is null ? Refused("--gm-url needs the GM server's address, e.g. https://gm.example.com.")
            : TrackerEndpoint.Check(v, out var urlError) is { } tracker ? o with { GmUrl = tracker } : Refused("--gm-url: " + urlError)),
        Switch("--offline", "start no GM server: the game plays on its stored settings", o => o with { Offline = true }),
        Switch("--creative", "in the level scene, dress the scenery for recording footage (a look per player level) and draw the pointer "
            + "on screen: K and L switch its picture, Space swaps it for the system pointer", o => o with { Creative = true }),
        Switch("--debug", "F1 opens and closes the debug options panel", o => o with { Debug = true }),
        Switch("--version", "show the game's version", o => o with { Version = true }),
        Switch("--help", "show this text", o => o with { Help = true }),
    ];

    /// <summary>The text --help prints, made from <see cref="Options"/>.</summary>
    public static string Usage { get; } = MakeUsage();

    /// <summary>Parsed options, or null with <paramref name="error"/> naming the argument that was wrong.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Each accepted option replaces this with a copy, so when an option is repeated the last
        // value wins.
        var options = new DesktopOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            // The short form is mapped before the lookup, so the table needs no entry for it; the
            // error below still echoes what was typed.
            var name = args[i] == "-h" ? "--help" : args[i];
            if (Find(name) is not { } option)
            {
                error = $"Unknown argument '{EchoedText.Cut(args[i])}'.";
                return null;
            }
            // A value never starts with "--", so an option missing its value does not swallow the next option.
            string? value = null;
            // With "--scene --level 3", --scene gets null and is refused with its own message. A
            // single dash does not hold a value back: in "--level -5" the "-5" is taken, then
            // refused as a number. A switch has no placeholder, so a word after it is looked up as
            // an argument of its own.
            if (option.Value is not null && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                value = args[++i];
            var result = option.Apply(options, value);
            if (result.Error is not null)
            {
                error = result.Error;
                return null;
            }
            // Not null here: a result without an error comes from the implicit conversion, which
            // wraps a record.
            options = result.Options!;
        }
        // Checked after the loop, so the pair is refused in whichever order the two were given.
        if (options.Offline && options.GmUrl is not null)
        {
            error = "--offline and --gm-url cannot be used together.";
            return null;
        }
        return options;
    }

    /// <summary>
    /// The match is exact and case-sensitive, so "--Scene" is unknown.
    /// </summary>
    private static CommandLineOption? Find(string name)
    {
        foreach (var option in Options)
        {
            if (option.Name == name)
                return option;
        }
        return null;
    }

    private static CommandLineOption Switch(string name, string help, Func<DesktopOptions, DesktopOptions> set) =>
        new(name, null, help, (o, _) => set(o));

    /// <summary>
    /// A missing value (null) and an empty one get the same message.
    /// </summary>
    private static CommandLineOption Text(string name, string value, string help, string missing, Func<DesktopOptions, string, DesktopOptions> set) =>
        new(name, value, help, (o, v) => v is { Length: > 0 } ? set(o, v) : Refused(missing));

    /// <summary>
    /// The range is appended to the needs text, so that text must end without a full stop: "--level
    /// 0" gives "--level needs a level number from 1 to 2147483647."
    /// </summary>
    private static CommandLineOption Number(string name, string value, string help, string needs, int min, int max, Func<DesktopOptions, int, DesktopOptions> set) =>
        new(name, value, help, (o, v) => TryInt(v, min, out var number) && number <= max ? set(o, number) : Refused($"{needs} from {min} to {max}."));

    private static CommandLineResult Refused(string error) => new(null, error);

    /// <summary>
    /// Runs from the initializer of Usage, and static initializers run in textual order, so Options
    /// must stay declared above Usage or it would still be null here.
    /// </summary>
    private static string MakeUsage()
    {
        var usage = new StringBuilder("Usage: ConvoyRush [options]\n\n");
        foreach (var option in Options)
        {
            var head = "  " + option.Name + (option.Value is null ? "" : " " + option.Value);
            var line = new StringBuilder(head.PadRight(HelpColumn));
            // PadRight adds nothing to a head of 22 or more characters, so this space keeps it off
            // the help text. The longest head now, "  --screenshot PATH", has 19.
            if (head.Length >= HelpColumn)
                line.Append(' ');
            foreach (var word in option.Help.Split(' '))
            {
                // The 1 counts the joining space: on a line of 94 characters a word of 5 fits
                // exactly and a word of 6 wraps. The second test lets a line holding only its
                // indent take a word of whatever length, instead of being written out blank.
                if (line.Length + 1 + word.Length > HelpWidth && line.Length > HelpColumn)
                {
                    usage.Append(line.ToString().TrimEnd()).Append('\n');
                    line.Clear().Append(' ', HelpColumn);
                }
                else if (line.Length > HelpColumn && line[^1] != ' ')
                    line.Append(' ');
                line.Append(word);
            }
            usage.Append(line).Append('\n');
        }
        usage.Append("\nKeys: left mouse = finger, Escape = back, F11 or Alt+Enter = fullscreen, F1 = debug panel (--debug).\n");
        return usage.ToString();
    }

    /// <summary>
    /// NumberStyles.None allows digits only, so signs, spaces and separators fail, as do null and
    /// numbers too large for an int.
    /// </summary>
    private static bool TryInt(string? text, int min, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min;

    private static bool TryParseSize(string? text, out int width, out int height)
    {
        // Callers may use the sizes only when the result is true: "540x20" returns false with both
        // already filled in.
        width = height = 0;
        if (text is null)
            return false;
        // Lowercasing first lets "540X960" pass. "540x" fails on its empty second part, "1x2x3" on
        // the count of parts.
        var parts = text.ToLowerInvariant().Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 16384 && height is >= 64 and <= 16384;
    }
}

/// <summary>What an option made of the options so far, or why its value was refused.</summary>
internal readonly record struct CommandLineResult(DesktopOptions? Options, string? Error)
{
    /// <summary>
    /// Lets an option's lambda return "o with { ... }" directly, also beside Refused in a
    /// conditional; the null error is what Parse reads as success.
    /// </summary>
    public static implicit operator CommandLineResult(DesktopOptions options) => new(options, null);
}

/// <summary>One option: its name, its value's placeholder (null for a switch), its help text and what it sets.</summary>
internal sealed record CommandLineOption(string Name, string? Value, string Help, Func<DesktopOptions, string?, CommandLineResult> Apply);
