using System.Numerics;
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Interface.Events;
using ConvoyRush.Engine.Rendering;
using ConvoyRush.Studio.Foundation.Coroutines;
using ConvoyRush.Studio.Foundation.Utilities;
using ConvoyRush.Studio.Foundation;

namespace ConvoyRush.Game.Gameplay.Movement;

/// <summary>
/// Turns the pointer events of a full-screen catcher image into the game's input: a global pressed
/// flag and static events for press, release, the start of a real drag and drag steps, in one of
/// three coordinate conventions.
/// </summary>
internal sealed class InputController : SingletonBehaviour<InputController>,
    IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const string WaitJoystickCoroutineKey = "WaitForJoystick";

    private readonly JoystickWait _waitForJoystick;
    private Image? _raycastCatcher;
    private Camera? _mainCamera;
    private bool _active = true;
    private Vector2 _halfScreen;
    private bool _joystickEnabled;
    private bool _idle;
    private Vector3 _scaledDragStart;
    private PointerEventData? _cachedEvent;
    private PointerEventData? _lastBeginEvent;
    private PointerEventData? _waitingBeginEvent;
    private Action<bool>? _onWaitFinished;
    private readonly PointerEventData _keyFinger = new();
    private bool _keyHeld;

    public InputController() => _waitForJoystick = new JoystickWait(this);

    /// <summary>A finger is down (set and cleared whatever the active switch says).</summary>
    public static bool IsPressed
    {
        get => S.IsPressed;
        private set => S.IsPressed = value;
    }

    public static event Action<bool>? Pressed
    {
        add => S.Pressed.Add(value);
        remove => S.Pressed.Remove(value);
    }
    public static event Action<Vector2>? PointerDown
    {
        add => S.PointerDown.Add(value);
        remove => S.PointerDown.Remove(value);
    }
    public static event Action? PointerUp
    {
        add => S.PointerUp.Add(value);
        remove => S.PointerUp.Remove(value);
    }

    /// <summary>(press X, press Y, 0), once a drag has really started.</summary>
    public static event Action<Vector3>? DragBegin
    {
        add => S.DragBegin.Add(value);
        remove => S.DragBegin.Remove(value);
    }

    /// <summary>Raw pointer position and its change since the previous event.</summary>
    public static event Action<Vector2, Vector2>? Dragging
    {
        add => S.Dragging.Add(value);
        remove => S.Dragging.Remove(value);
    }

    /// <summary>Scaled pointer position and its change since the previous drag event.</summary>
    public static event Action<Vector3, Vector3>? ScaledDragging
    {
        add => S.ScaledDragging.Add(value);
        remove => S.ScaledDragging.Remove(value);
    }

    /// <summary>Camera-relative drag direction on the ground and the raw drag vector.</summary>
    public static event Action<Vector3, Vector3>? DragInProgress
    {
        add => S.DragInProgress.Add(value);
        remove => S.DragInProgress.Remove(value);
    }

    public static event Action<PointerEventData>? DragEnd
    {
        add => S.DragEnd.Add(value);
        remove => S.DragEnd.Remove(value);
    }

    public InputType InputType { get; set; } = InputType.ScaledScreenSpace;

    /// <summary>The full-screen image that receives the pointer events; shown only while active.</summary>
    public Image? RaycastCatcher
    {
        get => _raycastCatcher;
        set => _raycastCatcher = value;
    }

    /// <summary>True after a drag ended, false again once a new drag really started.</summary>
    public bool Idle => _idle;

    /// <summary>Pixels the pointer must move from its press point before a drag counts.</summary>
    public float InitialInputTreshold => 0.005f * World.Input.Dpi;

    /// <summary>The pointer has moved past the threshold since the drag began.</summary>
    internal bool JoystickEnabled => _joystickEnabled;

    protected override void OnAwake()
    {
    }

    protected override void Start()
    {
        _joystickEnabled = false;
        _idle = false;
        _halfScreen = new Vector2(World.Input.ScreenWidth * 0.5f, World.Input.ScreenHeight * 0.5f);
        _onWaitFinished = OnWaitForJoystickFinished;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_active)
            S.PointerDown.Handlers?.Invoke(eventData.PressPosition);
        IsPressed = true;
        S.Pressed.Handlers?.Invoke(true);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (_active)
            S.PointerUp.Handlers?.Invoke();
        if (CoroutineController.IsCoroutineRunning(WaitJoystickCoroutineKey))
            CoroutineController.StopCoroutine(WaitJoystickCoroutineKey);
        IsPressed = false;
        S.Pressed.Handlers?.Invoke(false);
        _cachedEvent = null;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        var v = DragVector(eventData);
        _scaledDragStart = new Vector3(v.X, v.Y, 0f);
        _waitingBeginEvent = eventData;
        CoroutineController.StartCoroutine(_waitForJoystick, WaitJoystickCoroutineKey, true, _onWaitFinished);
    }

    private void OnWaitForJoystickFinished(bool stopped)
    {
        // Lifted before the pointer passed the threshold: nothing to announce.
        if (stopped || _waitingBeginEvent is not { } begin)
            return;
        _idle = false;
        if (_active)
        {
            S.DragBegin.Handlers?.Invoke(new Vector3(begin.PressPosition.X, begin.PressPosition.Y, 0f));
            _lastBeginEvent = begin;
        }
        else
            _cachedEvent = begin;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_joystickEnabled && Vector2.Distance(eventData.Position, eventData.PressPosition) > InitialInputTreshold)
            _joystickEnabled = true;

        if (InputType == InputType.ScaledScreenSpace)
        {
            var p = new Vector2(eventData.Position.X / World.Input.ScreenWidth, eventData.Position.Y / World.Input.ScreenHeight);
            S.ScaledDragging.Handlers?.Invoke(new Vector3(p.X, p.Y, 0f), new Vector3(p.X - _scaledDragStart.X, p.Y - _scaledDragStart.Y, 0f - _scaledDragStart.Z));
            _scaledDragStart = new Vector3(p.X, p.Y, 0f);
        }
        else if (InputType == InputType.ScreenSpace || (InputType == InputType.LocalJoystick && _joystickEnabled))
        {
            var d = DragVector(eventData);
            _mainCamera ??= Camera.Main(World);
            var yaw = _mainCamera is null ? 0f : _mainCamera.Transform.EulerAngles.Y;
            var world = Vector3.Transform(new Vector3(d.X, 0f, d.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad));
            if (_active)
            {
                if (_cachedEvent is { } cached)
                {
                    S.DragBegin.Handlers?.Invoke(new Vector3(cached.PressPosition.X, cached.PressPosition.Y, 0f));
                    _cachedEvent = null;
                }
                S.Dragging.Handlers?.Invoke(eventData.Position, eventData.Delta);
                S.DragInProgress.Handlers?.Invoke(world, new Vector3(d.X, d.Y, 0f));
            }
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        _joystickEnabled = false;
        _idle = true;
        if (_active)
            S.DragEnd.Handlers?.Invoke(eventData);
        else
            _cachedEvent = null;
    }

    /// <summary>Switches passing events on or off; the catcher is shown only while on.</summary>
    public void Toggle(bool on)
    {
        _joystickEnabled = false;
        _active = on;
        if (_raycastCatcher is not null)
            _raycastCatcher.SceneObject.SetActive(on);
        if (on && IsPressed)
        {
            if (_lastBeginEvent is { } last)
                OnDrag(last);
            _cachedEvent = new PointerEventData();
        }
        if (CoroutineController.IsCoroutineRunning(WaitJoystickCoroutineKey))
            CoroutineController.StopCoroutine(WaitJoystickCoroutineKey);
    }

    /// <summary>
    /// A key held as a finger: pointer down and pressed, as a press in the middle of the screen; nothing
    /// when a finger (or the key) is already down.
    /// </summary>
    public void PressFromKey()
    {
        if (_keyHeld || IsPressed)
            return;
        _keyHeld = true;
        var middle = new Vector2(World.Input.ScreenWidth * 0.5f, World.Input.ScreenHeight * 0.5f);
        _keyFinger.Position = middle;
        _keyFinger.PressPosition = middle;
        OnPointerDown(_keyFinger);
    }

    /// <summary>The key's finger lifts: pointer up, as a released mouse button; nothing unless the key pressed.</summary>
    public void ReleaseFromKey()
    {
        if (!_keyHeld)
            return;
        _keyHeld = false;
        OnPointerUp(_keyFinger);
    }

    /// <summary>Steers by <paramref name="screenWidths"/> as a drag of that many screen widths would, through the same listeners.</summary>
    public void SteerFromKey(float screenWidths)
    {
        if (!_active || !IsPressed)
            return;
        S.ScaledDragging.Handlers?.Invoke(new Vector3(0.5f + screenWidths, 0.5f, 0f), new Vector3(screenWidths, 0f, 0f));
    }

    /// <summary>Forgets a press held over from before the level started, so a run starts only on a new press.</summary>
    public void ReleaseHeldPress()
    {
        _keyHeld = false;
        if (!IsPressed)
            return;
        IsPressed = false;
        S.Pressed.Handlers?.Invoke(false);
    }

    public void Reset()
    {
        IsPressed = false;
        S.Pressed.Handlers?.Invoke(false);
        Toggle(false);
    }

    /// <summary>The drag vector of a pointer event in the current convention.</summary>
    public Vector2 DragVector(PointerEventData eventData) => InputType switch
    {
        InputType.LocalJoystick => eventData.Position - eventData.PressPosition,
        InputType.ScreenSpace => eventData.Position - _halfScreen,
        InputType.ScaledScreenSpace => new Vector2(eventData.Position.X / World.Input.ScreenWidth, eventData.Position.Y / World.Input.ScreenHeight),
        _ => eventData.Position,
    };

    private static State S => ZolRuntime.State<State>();

    private sealed class State
    {
        public bool IsPressed;
        public readonly RuntimeEvent<Action<bool>> Pressed = new();
        public readonly RuntimeEvent<Action<Vector2>> PointerDown = new();
        public readonly RuntimeEvent<Action> PointerUp = new();
        public readonly RuntimeEvent<Action<Vector3>> DragBegin = new();
        public readonly RuntimeEvent<Action<Vector2, Vector2>> Dragging = new();
        public readonly RuntimeEvent<Action<Vector3, Vector3>> ScaledDragging = new();
        public readonly RuntimeEvent<Action<Vector3, Vector3>> DragInProgress = new();
        public readonly RuntimeEvent<Action<PointerEventData>> DragEnd = new();
    }
}
