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
    private readonly InputRecorder? _recorder;
    private int _frame;
    private float _scale = 1f;
    private Vector2 _lastPosition = new(float.NaN, float.NaN);
    private bool _held;
    private bool _cursorShown = true;

    public WindowInput(World world, InputScript? script, InputRecorder? recorder)
    {
        _world = world;
        _script = script;
        _recorder = recorder;
    }

    /// <summary>Reports the game area and queues this frame's events.</summary>
    public void Collect(Letterbox box, int frame)
    {
        var dpi = 96f * MathF.Max(1f, GetWindowScaleDPI().X);
        _world.Input.SetScreen(Math.Max(1, (int)box.Width), Math.Max(1, (int)box.Height), dpi);
        _frame = frame;
        _scale = box.Scale;
        if (_script is not null)
            PlayScript(box, frame);
        else
            ReadMouse(box);
        // A replay is the recorded run's keyboard too.
        if (_script?.Recording is null)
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
            Pointer(ScriptAction.Down, game);
        }
        else if (game != _lastPosition && IsCursorOnScreen())
            Pointer(ScriptAction.Move, game);
        if (_held && !IsMouseButtonDown(Raylib_cs.MouseButton.Left))
        {
            _held = false;
            Pointer(ScriptAction.Up, game);
        }
        _lastPosition = game;
    }

    private void PlayScript(Letterbox box, int frame)
    {
        foreach (var step in _script!.TakeDue(frame))
        {
            switch (step.Action)
            {
                case ScriptAction.Down or ScriptAction.Move or ScriptAction.Up:
                    Pointer(step.Action, step.ScaledBy(box.Scale));
                    break;
                default:
                    // The script checked the name when it was loaded.
                    var key = Enum.Parse<Key>(step.Key);
                    if (step.Action != ScriptAction.KeyUp)
                        KeyEvent(ScriptAction.KeyDown, key);
                    if (step.Action != ScriptAction.KeyDown)
                        KeyEvent(ScriptAction.KeyUp, key);
                    break;
            }
        }
    }

    private void ReadKeys()
    {
        foreach (var (ray, engine) in KeyMap)
        {
            if (IsKeyPressed(ray))
                KeyEvent(ScriptAction.KeyDown, engine);
            if (IsKeyReleased(ray))
                KeyEvent(ScriptAction.KeyUp, engine);
        }
    }

    /// <summary>Queues a pointer event at a game-area position, and records it.</summary>
    private void Pointer(ScriptAction action, Vector2 game)
    {
        var input = _world.Input;
        switch (action)
        {
            case ScriptAction.Down: input.QueuePointerDown(game); break;
            case ScriptAction.Move: input.QueuePointerMove(game); break;
            default: input.QueuePointerUp(game); break;
        }
        _recorder?.Pointer(_frame, action, game, _scale);
    }

    private void KeyEvent(ScriptAction action, Key key)
    {
        if (action == ScriptAction.KeyDown)
            _world.Input.QueueKeyDown(key);
        else
            _world.Input.QueueKeyUp(key);
        _recorder?.Key(_frame, action, key);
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
