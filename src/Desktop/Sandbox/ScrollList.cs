using System.Numerics;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Interface.Events;
using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Desktop.Sandbox;

/// <summary>Scrolls its content vertically by dragging inside the masked viewport, kept within the content's height.</summary>
internal sealed class ScrollList : Component, IDragHandler
{
    public RectTransform? Content { get; set; }

    /// <summary>How far the content can move up, in reference units.</summary>
    public float ScrollRange { get; set; }

    public void OnDrag(PointerEventData eventData)
    {
        if (Content is null)
            return;
        var step = eventData.Delta.Y / World.Interface.ScaleFactor;
        var position = Content.AnchoredPosition;
        Content.AnchoredPosition = new Vector2(position.X, Math.Clamp(position.Y + step, 0f, ScrollRange));
    }
}
