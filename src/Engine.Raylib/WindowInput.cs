using System.Numerics;
using ConvoyRush.Engine.Input;
using static Raylib_cs.Raylib;
using RayKey = Raylib_cs.KeyboardKey;

namespace ConvoyRush.Engine.Raylib;

/// <summary>
/// Turns the mouse and keyboard (or a script) into the engine's input queue once per frame. The left
/// mouse button is the finger; positions are game-area pixels with the origin at the lower-left
/// corner, as the interface model expects. Escape reaches the engine as the back key.
/// </summary>
internal sealed class WindowInput
{
    private static readonly (RayKey Ray, Key Engine)[] KeyMap = BuildKeyMap();

    private readonly World _world;
    private readonly InputScript? _script;
    private Vector2 _lastPosition = new(float.NaN, float.NaN);
    private bool _held;
    private bool _cursorShown = true;

    public WindowInput(World world, InputScript? script)
    {
        _world = world;
        _script = script;
    }

    /// <summary>Reports the game area and queues this frame's events.</summary>
    public void Collect(Letterbox box, int frame)
    {
        var dpi = 96f * MathF.Max(1f, GetWindowScaleDPI().X);
        _world.Input.SetScreen(Math.Max(1, (int)box.Width), Math.Max(1, (int)box.Height), dpi);
        if (_script is not null)
            PlayScript(box, frame);
        else
            ReadMouse(box);
        ReadKeys();
    }

    /// <summary>Shows or hides the system pointer as the game last asked, telling the window only on a change.</summary>
    public void ApplyCursorVisibility()
    {
        var wanted = _world.Input.CursorVisible;
        if (wanted == _cursorShown)
            return;
        if (wanted)
            ShowCursor();
        else
            HideCursor();
        _cursorShown = wanted;
    }

    private void ReadMouse(Letterbox box)
    {
        var window = GetMousePosition();
        var game = ToGame(box, window);
        var input = _world.Input;
        if (IsMouseButtonPressed(Raylib_cs.MouseButton.Left) && !_held)
        {
            _held = true;
            input.QueuePointerDown(game);
        }
        else if (game != _lastPosition && IsCursorOnScreen())
            input.QueuePointerMove(game);
        if (_held && !IsMouseButtonDown(Raylib_cs.MouseButton.Left))
        {
            _held = false;
            input.QueuePointerUp(game);
        }
        _lastPosition = game;
    }

    private void PlayScript(Letterbox box, int frame)
    {
        var input = _world.Input;
        foreach (var step in _script!.TakeDue(frame))
        {
            var game = step.Position * box.Scale;
            switch (step.Action)
            {
                case ScriptAction.Down:
                    input.QueuePointerDown(game);
                    break;
                case ScriptAction.Move:
                    input.QueuePointerMove(game);
                    break;
                case ScriptAction.Up:
                    input.QueuePointerUp(game);
                    break;
                case ScriptAction.Key:
                    // The script checked the name when it was loaded.
                    var key = Enum.Parse<Key>(step.Key);
                    input.QueueKeyDown(key);
                    input.QueueKeyUp(key);
                    break;
            }
        }
    }

    private void ReadKeys()
    {
        var input = _world.Input;
        foreach (var (ray, engine) in KeyMap)
        {
            if (IsKeyPressed(ray))
                input.QueueKeyDown(engine);
            if (IsKeyReleased(ray))
                input.QueueKeyUp(engine);
        }
    }

    /// <summary>A window position (top-left origin) as game-area pixels with the origin at the lower-left.</summary>
    public static Vector2 ToGame(Letterbox box, Vector2 window) => new(window.X - box.X, box.Y + box.Height - window.Y);

    private static (RayKey, Key)[] BuildKeyMap()
    {
        var map = new List<(RayKey, Key)>();
        for (var i = 0; i < 26; i++)
            map.Add((RayKey.A + i, Key.A + i));
        for (var i = 0; i < 10; i++)
            map.Add((RayKey.Zero + i, Key.Digit0 + i));
        for (var i = 0; i < 12; i++)
            map.Add((RayKey.F1 + i, Key.F1 + i));
        map.AddRange([
            (RayKey.Left, Key.Left), (RayKey.Right, Key.Right), (RayKey.Up, Key.Up), (RayKey.Down, Key.Down),
            (RayKey.Space, Key.Space), (RayKey.Enter, Key.Enter), (RayKey.KpEnter, Key.Enter), (RayKey.Escape, Key.Escape),
            (RayKey.Tab, Key.Tab), (RayKey.Backspace, Key.Backspace),
            (RayKey.LeftShift, Key.LeftShift), (RayKey.RightShift, Key.RightShift),
            (RayKey.LeftControl, Key.LeftControl), (RayKey.RightControl, Key.RightControl),
            (RayKey.LeftAlt, Key.LeftAlt), (RayKey.RightAlt, Key.RightAlt),
        ]);
        return [.. map];
    }
}
