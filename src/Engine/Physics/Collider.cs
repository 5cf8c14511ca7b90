using System.Numerics;
using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Engine.Physics;

/// <summary>
/// A shape on a scene object that takes part in trigger contacts while it is enabled and its object
/// is active. Its world shape follows the object's position, rotation and lossy scale; the object's
/// <see cref="SceneObject.Layer"/> classifies it.
/// </summary>
public abstract class Collider : Component
{
    private int _shapeVersion;
    private bool _shapeDirty = true;
    private WorldShape _shape;

    private protected Collider() { }

    /// <summary>
    /// Every contact in this engine is a trigger contact: there is no solid response. A pair raises a
    /// contact when at least one of its colliders is a trigger, so two colliders that both clear this
    /// flag ignore each other.
    /// </summary>
    public bool IsTrigger { get; set; } = true;

    /// <summary>
    /// Also finds overlaps that happened between two fixed steps along this collider's straight
    /// motion, so a fast or thin collider cannot skip over another. Off by default, because an object
    /// that is placed somewhere new (rather than moved there) would sweep through everything between.
    /// </summary>
    public bool Continuous { get; set; }

    /// <summary>Changes on every registration, so a collider switched off and on again starts fresh pairs.</summary>
    internal int ContactId { get; set; }

    internal bool Registered { get; set; }

    /// <summary>Listed in the broad phase (it may stay listed, no longer registered, until the next step).</summary>
    internal bool InSweep { get; set; }

    internal bool PendingAdd { get; set; }

    /// <summary>Movement of the shape's centre since the previous step (zero unless <see cref="Continuous"/>).</summary>
    internal Vector3 Motion { get; set; }

    internal Vector3 PreviousCenter { get; set; }

    internal bool HasPreviousCenter { get; set; }

    /// <summary>The shape in world space, rebuilt only when the transform or the shape settings changed.</summary>
    internal ref readonly WorldShape Shape
    {
        get
        {
            var version = Transform.Version;
            if (_shapeDirty || version != _shapeVersion)
            {
                _shape = BuildShape(Transform);
                _shapeVersion = version;
                _shapeDirty = false;
            }
            return ref _shape;
        }
    }

    private protected abstract WorldShape BuildShape(Transform transform);

    private protected void MarkShapeChanged() => _shapeDirty = true;

    protected internal override void OnEnable() => World.Physics.Add(this);

    protected internal override void OnDisable() => World.Physics.Remove(this);

    /// <summary>False once this collider is switched off, or its object (or an ancestor) is switched off or about to be destroyed.</summary>
    internal bool IsUsable
    {
        get
        {
            if (!Registered || !IsActiveAndEnabled)
                return false;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (t.SceneObject.DestroyRequested)
                    return false;
            }
            return true;
        }
    }
}
