using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Engine.Interface;

/// <summary>
/// Something the host draws inside an element's rectangle. A graphic with <see cref="RaycastTarget"/>
/// on takes pointer events over its rectangle; switched off or inactive it neither draws nor takes them.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? _rectTransform;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointer events stop at this graphic (on by default).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Whether the masks above the graphic clip it (on by default); off lets it spill over its mask.</summary>
    public bool Maskable { get; set; } = true;

    public RectTransform RectTransform => _rectTransform ??= InterfaceObjects.RectTransformOf(SceneObject);

    protected internal override void Awake() => _ = RectTransform;
}
