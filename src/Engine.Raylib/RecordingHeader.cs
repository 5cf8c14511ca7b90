using System.Globalization;
using System.Text;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Desktop;
using ConvoyRush.Engine.Platform.Headless;

namespace ConvoyRush.Engine.Raylib;

/// <summary>
/// What a recording says about the run it was made in, in the '#' lines at its top (which the input
/// script reader skips as comments):
/// <code>
/// # ConvoyRush recording 1
/// # seed 12345
/// # size 540x960
/// # args --level	3	--creative
/// # online
/// # pref i	CurrencyAmount	120
/// </code>
/// The seed of the world's random numbers, the window size, the command-line options that shape the
/// run (tab-separated), "online" when the run talked to a backend (whose answers came at frames set by
/// the wall clock, so its replay may drift), and every stored preference at the start, one a line in
/// the preferences file's own entry form. Other '#' lines are comments.
/// </summary>
public sealed record RecordingHeader
{
    public const string FirstLine = "# ConvoyRush recording 1";

    public required int Seed { get; init; }
    public required int Width { get; init; }
    public required int Height { get; init; }

    /// <summary>The command-line options that shaped the run, to be given to the replay as well.</summary>
    public IReadOnlyList<string> Arguments { get; init; } = [];

    /// <summary>Whether the run talked to a backend.</summary>
    public bool Online { get; init; }

    /// <summary>Every stored preference at the start of the run.</summary>
    public IReadOnlyDictionary<string, PreferenceValue> Preferences { get; init; } = new Dictionary<string, PreferenceValue>();

    /// <summary>The header's lines, each ending in a line feed.</summary>
    public string Write()
    {
        var text = new StringBuilder();
        text.Append(FirstLine).Append('\n');
        text.Append("# seed ").Append(Seed.ToString(CultureInfo.InvariantCulture)).Append('\n');
        text.Append("# size ").Append(Width.ToString(CultureInfo.InvariantCulture)).Append('x')
            .Append(Height.ToString(CultureInfo.InvariantCulture)).Append('\n');
        if (Arguments.Count > 0)
            text.Append("# args ").AppendJoin('\t', Arguments).Append('\n');
        if (Online)
            text.Append("# online\n");
        foreach (var (key, value) in Preferences.OrderBy(entry => entry.Key, StringComparer.Ordinal))
        {
            text.Append("# pref ");
            PreferencesFileFormat.AppendEntry(text, key, value);
            text.Append('\n');
        }
        return text.ToString();
    }

    /// <summary>
    /// The header of a script's <paramref name="lines"/>, or null when the script is not a recording
    /// (its first line is not <see cref="FirstLine"/>). A recording whose header is damaged is refused
    /// with the line that is wrong.
    /// </summary>
    public static RecordingHeader? Read(IReadOnlyList<string> lines, string sourceName)
    {
        ArgumentNullException.ThrowIfNull(lines);
        if (lines.Count == 0 || lines[0].TrimEnd('\r') != FirstLine)
            return null;
        int? seed = null;
        (int Width, int Height)? size = null;
        var arguments = new List<string>();
        var online = false;
        var preferences = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        // A header line cut short by a crash has no line end; it is left out like any other.
        var whole = lines.Count - 1;
        for (var i = 1; i < whole && lines[i].StartsWith('#'); i++)
        {
            var line = lines[i].TrimEnd('\r');
            var space = line.IndexOf(' ', 2);
            var name = space < 0 ? line[1..].Trim() : line[2..space];
            var rest = space < 0 ? "" : line[(space + 1)..];
            string Where() => $"{sourceName} line {i + 1}";
            switch (name)
            {
                case "seed":
                    if (!int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out var value))
                        throw new FormatException($"{Where()}: the seed '{Shorten(rest)}' is not a whole number.");
                    seed = value;
                    break;
                case "size":
                    var parts = rest.Split('x');
                    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)
                        || width is < 64 or > 16384 || height is < 64 or > 16384)
                        throw new FormatException($"{Where()}: the size '{Shorten(rest)}' is not WIDTHxHEIGHT between 64 and 16384.");
                    size = (width, height);
                    break;
                case "args":
                    arguments.AddRange(rest.Split('\t', StringSplitOptions.RemoveEmptyEntries));
                    break;
                case "online":
                    online = true;
                    break;
                case "pref":
                    try
                    {
                        var (key, entry) = PreferencesFileFormat.ReadEntry(rest, i + 1);
                        preferences[key] = entry;
                    }
                    catch (FormatException exception)
                    {
                        throw new FormatException($"{sourceName}: the stored value on {exception.Message}.", exception);
                    }
                    break;
                default:
                    // A comment, such as a note added for a bug report.
                    break;
            }
        }
        if (seed is null || size is null)
            throw new FormatException($"{sourceName}: the recording's header has no {(seed is null ? "seed" : "size")} line.");
        return new RecordingHeader
        {
            Seed = seed.Value,
            Width = size.Value.Width,
            Height = size.Value.Height,
            Arguments = arguments,
            Online = online,
            Preferences = preferences,
        };
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
