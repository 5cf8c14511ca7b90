using System.Globalization;
using System.Numerics;
using ConvoyRush.Engine.Input;
using ConvoyRush.Engine.Platform.Desktop;

namespace ConvoyRush.Engine.Raylib;

/// <summary>What a scripted step does.</summary>
public enum ScriptAction
{
    Down,
    Move,
    Up,
    Key,
}

/// <summary>One scripted step: at <see cref="Frame"/> (1 is the first frame), press, move or lift the pointer at a position in the 1080×1920 interface reference, or tap a key.</summary>
public readonly record struct ScriptStep(int Frame, ScriptAction Action, Vector2 Position, string Key);

/// <summary>
/// Scripted input for repeatable runs. One step per line: "FRAME down X Y", "FRAME move X Y",
/// "FRAME up X Y", "FRAME click X Y" (down on FRAME, up on the next frame) or "FRAME key NAME".
/// Positions are in the 1080×1920 interface reference, measured from its lower-left corner, so a
/// script works at every window size; a position outside the reference is refused rather than
/// clamped, so a script never drives where its author did not mean. Blank lines and lines starting
/// with '#' are skipped; any other line that is not exactly one step is refused with its line number.
/// </summary>
public sealed class InputScript
{
    /// <summary>The reference the positions are measured in.</summary>
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    /// <summary>A script file longer than this is refused unread.</summary>
    public const long MaxFileBytes = 16 << 20;

    // Far more than any number written by hand or by a recorder needs; a longer one is not a position.
    private const int MaxNumberLength = 32;

    private static readonly string[] KeyNames = Enum.GetNames<Key>();

    private readonly List<ScriptStep> _steps;
    private int _next;

    private InputScript(List<ScriptStep> steps) => _steps = steps;

    public IReadOnlyList<ScriptStep> Steps => _steps;

    public static InputScript Parse(string text, string sourceName)
    {
        var steps = new List<ScriptStep>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            string Where() => $"{sourceName} line {i + 1}";
            if (line.Contains('\0', StringComparison.Ordinal))
                throw new FormatException($"{Where()}: contains a NUL character.");
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            // The frame after the last one is where a click lifts, so it must still be a frame number.
            if (parts.Length < 3 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame is < 1 or int.MaxValue)
                throw new FormatException($"{Where()}: expected 'FRAME ACTION ...' with a frame number from 1 to {int.MaxValue - 1}, got '{Shorten(line)}'.");
            var action = parts[1].ToLowerInvariant();
            if (action == "key")
            {
                if (parts.Length != 3)
                    throw new FormatException($"{Where()}: expected '{parts[0]} key NAME' and nothing after the name, got '{Shorten(line)}'.");
                steps.Add(new ScriptStep(frame, ScriptAction.Key, Vector2.Zero, KeyName(parts[2], Where)));
                continue;
            }
            if (action is not ("down" or "move" or "up" or "click"))
                throw new FormatException($"{Where()}: unknown action '{Shorten(parts[1])}' (down, move, up, click or key).");
            if (parts.Length != 4)
                throw new FormatException($"{Where()}: expected '{parts[0]} {parts[1]} X Y' and nothing after Y, got '{Shorten(line)}'.");
            var position = new Vector2(Coordinate(parts[2], "X", ReferenceWidth, Where), Coordinate(parts[3], "Y", ReferenceHeight, Where));
            switch (action)
            {
                case "down": steps.Add(new ScriptStep(frame, ScriptAction.Down, position, "")); break;
                case "move": steps.Add(new ScriptStep(frame, ScriptAction.Move, position, "")); break;
                case "up": steps.Add(new ScriptStep(frame, ScriptAction.Up, position, "")); break;
                default:
                    steps.Add(new ScriptStep(frame, ScriptAction.Down, position, ""));
                    steps.Add(new ScriptStep(frame + 1, ScriptAction.Up, position, ""));
                    break;
            }
        }
        // Steps of one frame keep their file order ("5 down; 5 up" is a tap, not a lift then a press): the order is stable.
        return new InputScript([.. steps.OrderBy(step => step.Frame)]);
    }

    public static InputScript Load(string path)
    {
        if (Directory.Exists(path))
            throw new IOException($"The input script '{path}' is a folder, not a file.");
        if (!File.Exists(path))
            throw new FileNotFoundException($"The input script '{path}' does not exist.", path);
        string text;
        try
        {
            text = RegularFiles.ReadText(path, MaxFileBytes);
        }
        catch (FileTooLargeException)
        {
            throw new FormatException($"The input script '{path}' is longer than the limit of {MaxFileBytes} bytes.");
        }
        return Parse(text, Path.GetFileName(path));
    }

    /// <summary>A finite coordinate from 0 to <paramref name="max"/>, or a refusal naming the line.</summary>
    private static float Coordinate(string text, string axis, float max, Func<string> where)
    {
        if (text.Length > MaxNumberLength || !float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
            throw new FormatException($"{where()}: {axis} '{Shorten(text)}' is not a number.");
        if (value < 0f || value > max)
            throw new FormatException($"{where()}: {axis} {value.ToString(CultureInfo.InvariantCulture)} is outside the reference, which runs from 0 to {max.ToString(CultureInfo.InvariantCulture)}.");
        return value;
    }

    /// <summary>The engine's name of the key, matched without regard to case; numbers and lists of names are not keys.</summary>
    private static string KeyName(string text, Func<string> where)
    {
        foreach (var name in KeyNames)
        {
            if (name != nameof(Key.None) && string.Equals(name, text, StringComparison.OrdinalIgnoreCase))
                return name;
        }
        throw new FormatException($"{where()}: unknown key '{Shorten(text)}'.");
    }

    /// <summary>Keeps a message readable when the line it quotes is enormous.</summary>
    private static string Shorten(string text) => text.Length <= 60 ? text : text[..60] + "...";

    /// <summary>The steps due at <paramref name="frame"/>, in order; each is handed out once.</summary>
    public ReadOnlySpan<ScriptStep> TakeDue(int frame)
    {
        var start = _next;
        while (_next < _steps.Count && _steps[_next].Frame <= frame)
            _next++;
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_steps)[start.._next];
    }
}
