using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Engine.Interface;

/// <summary>
/// The root of an interface layer drawn over the 3D scene. Canvases are drawn and hit-tested by
/// <see cref="SortingOrder"/> (higher on top), equal orders by hierarchy order (later on top).
/// A canvas nested inside another draws as part of its parent unless <see cref="OverrideSorting"/> is on.
/// </summary>
public sealed class Canvas : Component
{
    public int SortingOrder { get; set; }

    /// <summary>For a nested canvas: draw it as a layer of its own with its own sorting order.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>Screen pixels per reference unit (see <see cref="InterfaceModel.ScaleFactor"/>).</summary>
    public float ScaleFactor => World.Interface.ScaleFactor;

    public RectTransform RectTransform => InterfaceObjects.RectTransformOf(SceneObject);

    /// <summary>True when no ancestor object carries an enabled canvas.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() is { Enabled: true })
                    return false;
            }
            return true;
        }
    }

    /// <summary>Whether this canvas starts a layer of its own in the draw order.</summary>
    internal bool IsLayer => OverrideSorting || IsRootCanvas;

    protected internal override void Awake() => _ = RectTransform;

    protected internal override void OnEnable() => World.Interface.Register(this);

    protected internal override void OnDisable() => World.Interface.Unregister(this);
}
