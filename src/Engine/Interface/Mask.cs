using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Engine.Interface;

/// <summary>
/// Clips the element's descendants to its rectangle, for drawing and for pointer hits. The clip is
/// the rectangle's axis-aligned bounds on screen, so a rotated mask clips to its bounding box.
/// </summary>
public sealed class Mask : Component
{
    /// <summary>Whether the mask's own graphic is drawn; it still clips and takes pointer events when hidden.</summary>
    public bool ShowMaskGraphic { get; set; } = true;

    public RectTransform RectTransform => InterfaceObjects.RectTransformOf(SceneObject);

    protected internal override void Awake() => _ = RectTransform;
}
