using System.Numerics;
using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Engine.Interface.Events;

/// <summary>
/// Turns the pointer stream into interface events. Each event starts at the topmost graphic under
/// the pointer that takes pointer events and goes to the first object, from there up through its
/// parents, with an active component implementing the event's handler interface.
/// <list type="bullet">
/// <item>Down goes to the handler under the pointer; up goes to the handler found from what was pressed.</item>
/// <item>Click goes to the pressed element's click handler, only if the pointer is released over that same
/// handler and no drag began in between.</item>
/// <item>A drag begins once the pointer is at least <see cref="DragThreshold"/> pixels from where it went
/// down; begin-drag, drag and end-drag all go to the drag handler found under the press point.</item>
/// <item>Enter and exit follow the element under the pointer, also while no button is held.</item>
/// </list>
/// </summary>
public sealed class EventSystem
{
    private readonly World _world;
    private readonly Dictionary<int, PointerEventData> _pointers = [];

    internal EventSystem(World world) => _world = world;

    /// <summary>Distance in screen pixels from the press point at which a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The reused event data of a pointer (created on first use).</summary>
    public PointerEventData GetPointer(int pointerId)
    {
        if (!_pointers.TryGetValue(pointerId, out var data))
        {
            data = new PointerEventData(pointerId);
            _pointers.Add(pointerId, data);
        }
        return data;
    }

    /// <summary>The object of the topmost graphic under <paramref name="screenPosition"/> that takes pointer events.</summary>
    public SceneObject? Raycast(Vector2 screenPosition) => _world.Interface.Raycast(screenPosition)?.SceneObject;

    internal void PointerDown(int pointerId, Vector2 position)
    {
        var data = GetPointer(pointerId);
        data.Delta = Vector2.Zero;
        data.Position = position;
        data.PressPosition = position;
        var hit = Raycast(position);
        data.CurrentRaycast = hit;
        data.PressRaycast = hit;
        UpdateHover(data, hit);

        data.IsPressed = true;
        data.IsDragging = false;
        data.EligibleForClick = true;
        data.ClickTarget = FindHandler<IPointerClickHandler>(hit);
        var downTarget = FindHandler<IPointerDownHandler>(hit);
        data.PointerPress = downTarget ?? data.ClickTarget;
        data.PointerDrag = FindDragHandler(hit);
        Execute<IPointerDownHandler>(downTarget, data, static (h, d) => h.OnPointerDown(d));
    }

    internal void PointerMove(int pointerId, Vector2 position)
    {
        var data = GetPointer(pointerId);
        data.Delta = position - data.Position;
        data.Position = position;
        var hit = Raycast(position);
        data.CurrentRaycast = hit;
        UpdateHover(data, hit);
        if (!data.IsPressed)
            return;

        if (!data.IsDragging && data.PointerDrag is not null && Vector2.Distance(position, data.PressPosition) >= DragThreshold)
        {
            data.IsDragging = true;
            data.EligibleForClick = false;
            Execute<IBeginDragHandler>(data.PointerDrag, data, static (h, d) => h.OnBeginDrag(d));
        }
        if (data.IsDragging)
            Execute<IDragHandler>(data.PointerDrag, data, static (h, d) => h.OnDrag(d));
    }

    internal void PointerUp(int pointerId, Vector2 position)
    {
        var data = GetPointer(pointerId);
        if (!data.IsPressed)
            return;
        // A release away from the last reported position is a move first, so drags see where it ended.
        if (position != data.Position)
            PointerMove(pointerId, position);
        else
        {
            data.Delta = Vector2.Zero;
            data.CurrentRaycast = Raycast(position);
            UpdateHover(data, data.CurrentRaycast);
        }

        data.IsPressed = false;
        Execute<IPointerUpHandler>(FindHandler<IPointerUpHandler>(data.PressRaycast), data, static (h, d) => h.OnPointerUp(d));
        if (data.EligibleForClick && data.ClickTarget is not null && FindHandler<IPointerClickHandler>(data.CurrentRaycast) == data.ClickTarget)
            Execute<IPointerClickHandler>(data.ClickTarget, data, static (h, d) => h.OnPointerClick(d));
        if (data.IsDragging)
            Execute<IEndDragHandler>(data.PointerDrag, data, static (h, d) => h.OnEndDrag(d));

        data.IsDragging = false;
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.PointerDrag = null;
        data.ClickTarget = null;
    }

    /// <summary>The first object from <paramref name="start"/> up through its parents with an active component implementing <typeparamref name="T"/>.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            if (HasHandler<T>(t.SceneObject))
                return t.SceneObject;
        }
        return null;
    }

    private static SceneObject? FindDragHandler(SceneObject? start)
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (HasHandler<IBeginDragHandler>(obj) || HasHandler<IDragHandler>(obj) || HasHandler<IEndDragHandler>(obj))
                return obj;
        }
        return null;
    }

    private static bool HasHandler<T>(SceneObject obj) where T : class
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && components[i].IsActiveAndEnabled)
                return true;
        }
        return false;
    }

    private void UpdateHover(PointerEventData data, SceneObject? hit)
    {
        var previous = data.PointerEnter;
        if (previous == hit)
            return;
        var common = CommonAncestor(previous, hit);
        for (var t = previous?.Transform; t is not null && t.SceneObject != common; t = t.Parent)
            Execute<IPointerExitHandler>(t.SceneObject, data, static (h, d) => h.OnPointerExit(d));
        data.PointerEnter = hit;
        for (var t = hit?.Transform; t is not null && t.SceneObject != common; t = t.Parent)
            Execute<IPointerEnterHandler>(t.SceneObject, data, static (h, d) => h.OnPointerEnter(d));
    }

    private static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null)
            return null;
        for (var t = b.Transform; t is not null; t = t.Parent)
        {
            if (a.Transform.IsChildOf(t))
                return t.SceneObject;
        }
        return null;
    }

    /// <summary>Calls every active component of <paramref name="target"/> that implements <typeparamref name="T"/>; a throwing handler goes to the world's exception policy.</summary>
    private void Execute<T>(SceneObject? target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (target is null)
            return;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not T handler || !components[i].IsActiveAndEnabled)
                continue;
            try
            {
                call(handler, data);
            }
            catch (Exception exception)
            {
                _world.HandleException(exception, "pointer handler");
            }
        }
    }
}
