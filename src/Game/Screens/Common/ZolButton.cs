using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Interface.Events;
using ConvoyRush.Engine.Tweening;

namespace ConvoyRush.Game.Screens.Common;

/// <summary>
/// The button used across the interface: it shrinks while pressed and clicks when the pointer is
/// released over it. Dragging off it lets go without a click and brings the size back.
/// </summary>
public class ZolButton : Button, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public const float PressedScale = 0.9f;
    public const float ScaleDuration = 0.2f;

    private Tween? _scaleTween;

    /// <summary>The pointer is over the button.</summary>
    public bool IsTargeted { get; private set; }

    public bool IsPressed { get; private set; }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable())
            return;
        IsPressed = true;
        ScaleTo(PressedScale);
    }

    public void OnPointerEnter(PointerEventData eventData) => IsTargeted = true;

    public void OnPointerExit(PointerEventData eventData)
    {
        IsTargeted = false;
        ExitButtonInteraction();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!IsPressed || !IsTargeted)
            return;
        Press();
        ExitButtonInteraction();
    }

    /// <summary>The event system's own click does nothing: the click fires on release, in <see cref="OnPointerUp"/>.</summary>
    public override void OnPointerClick(PointerEventData eventData) { }

    private void ExitButtonInteraction()
    {
        IsPressed = false;
        ScaleTo(1f);
    }

    private void ScaleTo(float scale)
    {
        // A release during the press animation takes over from it rather than fighting it.
        _scaleTween?.Kill();
        _scaleTween = Transform.ScaleTo(scale, ScaleDuration);
    }
}
