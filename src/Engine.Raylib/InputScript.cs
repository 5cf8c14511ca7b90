using System.Globalization;
using System.Numerics;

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
/// Positions are in the 1080×1920 interface reference, so a script works at every window size.
/// Blank lines and lines starting with '#' are skipped.
/// </summary>
public sealed class InputScript
{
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
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string Where() => $"{sourceName} line {i + 1}";
            if (parts.Length < 3 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
                throw new FormatException($"{Where()}: expected 'FRAME ACTION ...' with a frame number of 1 or more, got '{line}'.");
            var action = parts[1].ToLowerInvariant();
            if (action == "key")
            {
                steps.Add(new ScriptStep(frame, ScriptAction.Key, Vector2.Zero, parts[2]));
                continue;
            }
            if (parts.Length != 4
                || !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                || !float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
                throw new FormatException($"{Where()}: expected '{parts[0]} {parts[1]} X Y' with numbers, got '{line}'.");
            var position = new Vector2(x, y);
            switch (action)
            {
                case "down": steps.Add(new ScriptStep(frame, ScriptAction.Down, position, "")); break;
                case "move": steps.Add(new ScriptStep(frame, ScriptAction.Move, position, "")); break;
                case "up": steps.Add(new ScriptStep(frame, ScriptAction.Up, position, "")); break;
                case "click":
                    steps.Add(new ScriptStep(frame, ScriptAction.Down, position, ""));
                    steps.Add(new ScriptStep(frame + 1, ScriptAction.Up, position, ""));
                    break;
                default:
                    throw new FormatException($"{Where()}: unknown action '{parts[1]}' (down, move, up, click or key).");
            }
        }
        steps.Sort((a, b) => a.Frame.CompareTo(b.Frame));
        return new InputScript(steps);
    }

    public static InputScript Load(string path)
    {
        if (!File.Exists(path))
            throw new FileNotFoundException($"The input script '{path}' does not exist.", path);
        return Parse(File.ReadAllText(path), Path.GetFileName(path));
    }

    /// <summary>The steps due at <paramref name="frame"/>, in order; each is handed out once.</summary>
    public ReadOnlySpan<ScriptStep> TakeDue(int frame)
    {
        var start = _next;
        while (_next < _steps.Count && _steps[_next].Frame <= frame)
            _next++;
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_steps)[start.._next];
    }
}
