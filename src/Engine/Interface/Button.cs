using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Interface.Events;
using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Engine.Interface;

/// <summary>
/// Runs its click listeners when a pointer is pressed and released over it, while the button is
/// active, enabled and interactable (its own switch and every canvas group above it). The graphic on
/// the same object is drawn with <see cref="DisabledTint"/> while the button is not interactable.
/// A derived button may take further pointer events by implementing their handler interfaces, and
/// may change when it clicks by overriding <see cref="OnPointerClick"/> and calling <see cref="Press"/>.
/// </summary>
public class Button : Component, IPointerClickHandler
{
    public bool Interactable { get; set; } = true;

    public ClickEvent OnClick { get; } = new();

    /// <summary>Multiplies the colour of the button's own graphic while it cannot be pressed.</summary>
    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public RectTransform RectTransform => InterfaceObjects.RectTransformOf(SceneObject);

    /// <summary>Its own switch and the interactable switch of every canvas group above it.</summary>
    public bool IsInteractable()
    {
        if (!Interactable)
            return false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<CanvasGroup>() is { Enabled: true, Interactable: false })
                return false;
        }
        return true;
    }

    /// <summary>Clicks the button as a pointer would: nothing happens unless it is active and interactable.</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        World.Interface.RaiseButtonPressed(this);
        OnClick.Invoke(World);
    }

    /// <summary>The event system's click: presses the button.</summary>
    public virtual void OnPointerClick(PointerEventData eventData) => Press();

    protected internal override void Awake() => _ = RectTransform;
}
