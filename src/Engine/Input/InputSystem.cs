using System.Numerics;

namespace ConvoyRush.Engine.Input;

/// <summary>
/// Raw pointer and key events queued by the host, turned at the start of every frame into that
/// frame's key and pointer state and into pointer events for the interface's event system.
/// Screen positions are in pixels with the origin at the bottom-left corner of the screen and Y
/// pointing up, the same frame the interface layout uses. Main thread only.
/// </summary>
public sealed class InputSystem
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly World _world;
    private readonly List<RawEvent> _queue = [];
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _wentDown = new bool[KeyCount];
    private readonly bool[] _wentUp = new bool[KeyCount];
    private readonly HashSet<int> _heldPointers = [];
    private int _primaryPointer = -1;

    internal InputSystem(World world) => _world = world;

    /// <summary>Screen width in pixels (1080 until the host reports the real screen).</summary>
    public int ScreenWidth => _world.Screen.Width;

    /// <summary>Screen height in pixels (1920 until the host reports the real screen).</summary>
    public int ScreenHeight => _world.Screen.Height;

    /// <summary>Dots per inch of the screen.</summary>
    public float Dpi => _world.Screen.Dpi;

    /// <summary>Bumped whenever the screen size or density changes, so layouts can be cached.</summary>
    public int ScreenVersion => _world.Screen.Version;

    /// <summary>
    /// When off, only the first pointer that goes down is followed until it is lifted; other
    /// pointers are ignored. On by default.
    /// </summary>
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>Whether the host shows the system's own mouse pointer (an on-screen replacement may hide it).</summary>
    public bool CursorVisible { get; set; } = true;

    /// <summary>Last known position of the most recent pointer, in screen pixels.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>True while at least one pointer is down.</summary>
    public bool PointerHeld => _heldPointers.Count > 0;

    /// <summary>True when a pointer went down during this frame's events.</summary>
    public bool PointerWentDown { get; private set; }

    /// <summary>True when a pointer went up during this frame's events.</summary>
    public bool PointerWentUp { get; private set; }

    /// <summary>Number of pointers that are down.</summary>
    public int PointerCount => _heldPointers.Count;

    /// <summary>True while the key is held.</summary>
    public bool GetKey(Key key) => _held[(int)key];

    /// <summary>True only in the frame the key went down.</summary>
    public bool GetKeyDown(Key key) => _wentDown[(int)key];

    /// <summary>True only in the frame the key went up.</summary>
    public bool GetKeyUp(Key key) => _wentUp[(int)key];

    /// <summary>Sets the screen size in pixels and its density (<see cref="World.Screen"/>); takes effect at once.</summary>
    public void SetScreen(int width, int height, float dpi) => _world.Screen.Set(width, height, dpi);

    /// <summary>Queues a press at <paramref name="position"/>; a position that is not finite is refused.</summary>
    public void QueuePointerDown(Vector2 position, int pointerId = 0) => _queue.Add(new RawEvent(RawKind.PointerDown, CheckPosition(position), pointerId, Key.None));

    /// <summary>Queues a move to <paramref name="position"/>; a position that is not finite is refused.</summary>
    public void QueuePointerMove(Vector2 position, int pointerId = 0) => _queue.Add(new RawEvent(RawKind.PointerMove, CheckPosition(position), pointerId, Key.None));

    /// <summary>Queues a release at <paramref name="position"/>; a position that is not finite is refused.</summary>
    public void QueuePointerUp(Vector2 position, int pointerId = 0) => _queue.Add(new RawEvent(RawKind.PointerUp, CheckPosition(position), pointerId, Key.None));

    public void QueueKeyDown(Key key) => _queue.Add(new RawEvent(RawKind.KeyDown, default, 0, CheckKey(key)));

    public void QueueKeyUp(Key key) => _queue.Add(new RawEvent(RawKind.KeyUp, default, 0, CheckKey(key)));

    internal void ProcessEvents()
    {
        Array.Clear(_wentDown);
        Array.Clear(_wentUp);
        PointerWentDown = false;
        PointerWentUp = false;
        // Handlers may queue further events (a scripted test, a replay); those wait for the next frame.
        var count = _queue.Count;
        for (var i = 0; i < count; i++)
            Apply(_queue[i]);
        _queue.RemoveRange(0, count);
    }

    private void Apply(RawEvent e)
    {
        switch (e.Kind)
        {
            case RawKind.KeyDown:
                if (!_held[(int)e.Key])
                    _wentDown[(int)e.Key] = true;
                _held[(int)e.Key] = true;
                break;
            case RawKind.KeyUp:
                if (_held[(int)e.Key])
                    _wentUp[(int)e.Key] = true;
                _held[(int)e.Key] = false;
                break;
            case RawKind.PointerDown:
                if (_heldPointers.Contains(e.PointerId) || (!MultiTouchEnabled && _primaryPointer >= 0))
                    return;
                if (_heldPointers.Count == 0)
                    _primaryPointer = e.PointerId;
                _heldPointers.Add(e.PointerId);
                PointerPosition = e.Position;
                PointerWentDown = true;
                _world.Interface.Events.PointerDown(e.PointerId, e.Position);
                break;
            case RawKind.PointerMove:
                if (!MultiTouchEnabled && _primaryPointer >= 0 && e.PointerId != _primaryPointer)
                    return;
                PointerPosition = e.Position;
                _world.Interface.Events.PointerMove(e.PointerId, e.Position);
                break;
            case RawKind.PointerUp:
                if (!_heldPointers.Remove(e.PointerId))
                    return;
                if (e.PointerId == _primaryPointer)
                    _primaryPointer = -1;
                PointerPosition = e.Position;
                PointerWentUp = true;
                _world.Interface.Events.PointerUp(e.PointerId, e.Position);
                break;
        }
    }

    // One NaN reaching the pointer position would spread through every drag delta into the scene for good.
    private static Vector2 CheckPosition(Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y))
            throw new ArgumentOutOfRangeException(nameof(position), position, "A pointer position must be finite.");
        return position;
    }

    private static Key CheckKey(Key key)
    {
        if ((int)key <= 0 || (int)key >= KeyCount)
            throw new ArgumentOutOfRangeException(nameof(key), key, "Not a known key.");
        return key;
    }

    private enum RawKind
    {
        PointerDown,
        PointerMove,
        PointerUp,
        KeyDown,
        KeyUp,
    }

    private readonly record struct RawEvent(RawKind Kind, Vector2 Position, int PointerId, Key Key);
}
