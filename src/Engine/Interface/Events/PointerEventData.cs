using System.Numerics;
using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Engine.Interface.Events;

/// <summary>
/// What the event system knows about one pointer. The same instance is reused for every event of
/// that pointer, so a handler that keeps it sees its latest values. Positions are screen pixels,
/// origin lower-left, Y up.
/// </summary>
public sealed class PointerEventData
{
    public PointerEventData(int pointerId = 0) => PointerId = pointerId;

    public int PointerId { get; }

    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>True while the pointer is down.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>True once the pointer has moved past the drag threshold with a drag handler under it.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>Whether releasing over the pressed element still counts as a click (a begun drag cancels it).</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>The element that took the pointer-down (or, when none did, the one that would take the click).</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The element that takes this press's begin-drag, drag and end-drag.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The element the pointer is over (the topmost hit), for enter and exit.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>What the hit test found when the pointer went down.</summary>
    public SceneObject? PressRaycast { get; internal set; }

    /// <summary>What the hit test finds at the current position.</summary>
    public SceneObject? CurrentRaycast { get; internal set; }

    internal SceneObject? ClickTarget { get; set; }
}
