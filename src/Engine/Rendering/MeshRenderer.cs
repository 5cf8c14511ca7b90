using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Engine.Rendering;

/// <summary>
/// Shows a primitive <see cref="Shape"/> at its object's transform, lit, in its material's colour.
/// The component's <see cref="Component.Enabled"/> switch is its visibility switch.
/// </summary>
public sealed class MeshRenderer : Component
{
    private static readonly Material DefaultMaterial = new("Default", new Color(0.8f, 0.8f, 0.8f));
    private Material _sharedMaterial = DefaultMaterial;
    private bool _ownsMaterial;

    public Shape Shape { get; set; } = Shape.Cube;

    /// <summary>The material as assigned, possibly used by other renderers too. Assigning drops any own instance.</summary>
    public Material SharedMaterial
    {
        get => _sharedMaterial;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _sharedMaterial = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>
    /// This renderer's own material: the first read copies the shared one, so writing to it never
    /// changes other renderers that share the original.
    /// </summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial)
            {
                _sharedMaterial = _sharedMaterial.Clone();
                _ownsMaterial = true;
            }
            return _sharedMaterial;
        }
        set => SharedMaterial = value;
    }

    /// <summary>True once this renderer has its own material instance.</summary>
    public bool HasOwnMaterial => _ownsMaterial;

    /// <summary>The colour drawn. Writing it gives this renderer its own material instance first.</summary>
    public Color Color
    {
        get => _sharedMaterial.Color;
        set => Material.Color = value;
    }

    protected internal override void OnEnable() => World.Render.Renderers.Add(this);

    protected internal override void OnDisable() => World.Render.Renderers.Remove(this);
}
