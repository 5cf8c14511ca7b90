/*
 * Test component that receives pointer callbacks and keeps them as strings a test can compare.
 * Press, click and drag handlers pass through Write, which adds the position, while enter and exit
 * store the label and event name alone. Set Journal and Label when adding the component, before
 * any event arrives.
 */
using ConvoyRush.Engine.Interface.Events;

namespace ConvoyRush.Engine.Tests.Interface;

/// <summary>Writes every pointer event it receives into a shared journal as "label:Event@x,y".</summary>
internal sealed class PointerRecorder : Component,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>
    /// Without a shared list, a recorder writes to a private one, and the order between elements is
    /// lost.
    /// </summary>
    public List<string> Journal { get; set; } = [];
    public string Label { get; set; } = "";

    /// <summary>Also records the delta and press position of drag events.</summary>
    public bool Detailed { get; set; }

    public void OnPointerDown(PointerEventData eventData) => Write("Down", eventData);
    public void OnPointerUp(PointerEventData eventData) => Write("Up", eventData);
    public void OnPointerClick(PointerEventData eventData) => Write("Click", eventData);
    public void OnBeginDrag(PointerEventData eventData) => Write("BeginDrag", eventData);
    public void OnDrag(PointerEventData eventData) => Write("Drag", eventData);
    public void OnEndDrag(PointerEventData eventData) => Write("EndDrag", eventData);
    public void OnPointerEnter(PointerEventData eventData) => Journal.Add($"{Label}:Enter");
    public void OnPointerExit(PointerEventData eventData) => Journal.Add($"{Label}:Exit");

    private void Write(string name, PointerEventData e)
    {
        var entry = $"{Label}:{name}@{e.Position.X},{e.Position.Y}";
        // The extra part looks like " d0,8 p600,1500": the delta since the last move, then the
        // press point.
        if (Detailed)
            entry += $" d{e.Delta.X},{e.Delta.Y} p{e.PressPosition.X},{e.PressPosition.Y}";
        Journal.Add(entry);
    }
}
