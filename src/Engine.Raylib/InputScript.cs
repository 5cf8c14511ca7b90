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
    KeyDown,
    KeyUp,
}

/// <summary>One scripted step: at <see cref="Frame"/> (1 is the first frame), press, move or lift the pointer at a position in the 1080×1920 interface reference, or tap, press or release a key.
/// The position is kept as read, in double precision, so that a recorded position scaled back gives the recorded pixel exactly.</summary>
public readonly record struct ScriptStep(int Frame, ScriptAction Action, double X, double Y, string Key)
{
    /// <summary>The position in the interface reference.</summary>
    public Vector2 Position => new((float)X, (float)Y);

    /// <summary>The position in a game area drawn at <paramref name="scale"/> (game-area pixels per reference unit).</summary>
    public Vector2 ScaledBy(float scale) => new((float)(X * scale), (float)(Y * scale));
}

/// <summary>
/// Scripted input for repeatable runs. One step per line: "FRAME down X Y", "FRAME move X Y",
/// "FRAME up X Y", "FRAME click X Y" (down on FRAME, up on the next frame), "FRAME key NAME" (a tap),
/// "FRAME keydown NAME" and "FRAME keyup NAME" (a key held from one to the other), or
/// "FRAME time SECONDS" (the game time of that frame and the ones after it, until the next such step).
/// Positions are in the 1080×1920 interface reference, measured from its lower-left corner, so a
/// script works at every window size; a position outside the reference is refused rather than
/// clamped, so a script never drives where its author did not mean. Blank lines and lines starting
/// with '#' are skipped; any other line that is not exactly one step is refused with its line number.
/// Steps of one frame keep their order in the file. A recording (a script that starts with a
/// <see cref="RecordingHeader"/>) is written as the run goes, so its last line may be cut short by a
/// crash: that line is left out rather than refused.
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
    private readonly List<(int Frame, double Seconds)> _timeSteps;
    private int _next;
    private int _nextTime;
    private double? _timeStep;

    private InputScript(List<ScriptStep> steps, List<(int Frame, double Seconds)> timeSteps, RecordingHeader? recording)
    {
        _steps = steps;
        _timeSteps = timeSteps;
        Recording = recording;
    }

    public IReadOnlyList<ScriptStep> Steps => _steps;

    /// <summary>What a recording says about the run it was made in; null for a script written by hand.</summary>
    public RecordingHeader? Recording { get; }

    public static InputScript Parse(string text, string sourceName)
    {
        var steps = new List<ScriptStep>();
        var timeSteps = new List<(int Frame, double Seconds)>();
        var lines = text.Split('\n');
        var recording = RecordingHeader.Read(lines, sourceName);
        // The line a crash cut short has no line end yet.
        var whole = recording is not null && !text.EndsWith('\n') ? lines.Length - 1 : lines.Length;
        for (var i = 0; i < whole; i++)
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
            if (action is "key" or "keydown" or "keyup")
            {
                if (parts.Length != 3)
                    throw new FormatException($"{Where()}: expected '{parts[0]} {parts[1]} NAME' and nothing after the name, got '{Shorten(line)}'.");
                var kind = action switch { "key" => ScriptAction.Key, "keydown" => ScriptAction.KeyDown, _ => ScriptAction.KeyUp };
                steps.Add(new ScriptStep(frame, kind, 0, 0, KeyName(parts[2], Where)));
                continue;
            }
            if (action == "time")
            {
                if (parts.Length != 3)
                    throw new FormatException($"{Where()}: expected '{parts[0]} time SECONDS' and nothing after the seconds, got '{Shorten(line)}'.");
                timeSteps.Add((frame, Seconds(parts[2], Where)));
                continue;
            }
            if (action is not ("down" or "move" or "up" or "click"))
                throw new FormatException($"{Where()}: unknown action '{Shorten(parts[1])}' (down, move, up, click, key, keydown, keyup or time).");
            if (parts.Length != 4)
                throw new FormatException($"{Where()}: expected '{parts[0]} {parts[1]} X Y' and nothing after Y, got '{Shorten(line)}'.");
            var x = Coordinate(parts[2], "X", ReferenceWidth, Where);
            var y = Coordinate(parts[3], "Y", ReferenceHeight, Where);
            switch (action)
            {
                case "down": steps.Add(new ScriptStep(frame, ScriptAction.Down, x, y, "")); break;
                case "move": steps.Add(new ScriptStep(frame, ScriptAction.Move, x, y, "")); break;
                case "up": steps.Add(new ScriptStep(frame, ScriptAction.Up, x, y, "")); break;
                default:
                    steps.Add(new ScriptStep(frame, ScriptAction.Down, x, y, ""));
                    steps.Add(new ScriptStep(frame + 1, ScriptAction.Up, x, y, ""));
                    break;
            }
        }
        // Steps of one frame keep their file order ("5 down; 5 up" is a tap, not a lift then a press): the order is stable.
        return new InputScript([.. steps.OrderBy(step => step.Frame)], [.. timeSteps.OrderBy(step => step.Frame)], recording);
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
    private static double Coordinate(string text, string axis, float max, Func<string> where)
    {
        if (text.Length > MaxNumberLength || !float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var single) || !float.IsFinite(single)
            || !double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
            throw new FormatException($"{where()}: {axis} '{Shorten(text)}' is not a number.");
        if (value < 0f || value > max)
            throw new FormatException($"{where()}: {axis} {value.ToString(CultureInfo.InvariantCulture)} is outside the reference, which runs from 0 to {max.ToString(CultureInfo.InvariantCulture)}.");
        return value;
    }

    /// <summary>A frame's game time: finite and not below 0 (a recorded stall can be long).</summary>
    private static double Seconds(string text, Func<string> where)
    {
        if (text.Length > MaxNumberLength || !double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !double.IsFinite(value) || value < 0)
            throw new FormatException($"{where()}: time '{Shorten(text)}' is not a number of seconds, 0 or more.");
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

    /// <summary>The game time the script gives <paramref name="frame"/> (asked in frame order), or null when it gives none.</summary>
    public double? TimeStepAt(int frame)
    {
        while (_nextTime < _timeSteps.Count && _timeSteps[_nextTime].Frame <= frame)
            _timeStep = _timeSteps[_nextTime++].Seconds;
        return _timeStep;
    }
}
