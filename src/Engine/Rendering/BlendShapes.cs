using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Engine.Rendering;

/// <summary>
/// Named shape weights from 0 to 100 on a mesh. The host shows the first weight as a fill rising
/// inside the object's box: 0 empty, 100 full, in <see cref="FillColor"/>.
/// </summary>
public sealed class BlendShapes : Component
{
    private readonly List<string> _names = [];
    private readonly List<float> _weights = [];

    public BlendShapes() => AddShape("Fill");

    public Color FillColor { get; set; } = new(1f, 0.8f, 0.2f);

    public int Count => _names.Count;

    public string GetName(int index) => _names[index];

    /// <summary>Adds a shape (weight 0) and returns its index; an existing name returns its index.</summary>
    public int AddShape(string name)
    {
        var index = IndexOf(name);
        if (index >= 0)
            return index;
        _names.Add(name);
        _weights.Add(0f);
        return _names.Count - 1;
    }

    /// <summary>The index of the named shape, or -1.</summary>
    public int IndexOf(string name) => _names.IndexOf(name);

    public float GetBlendShapeWeight(int index) => _weights[index];

    /// <summary>Sets a weight, kept within 0..100.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _weights.Count);
        _weights[index] = float.IsNaN(weight) ? 0f : Math.Clamp(weight, 0f, 100f);
    }

    public void SetBlendShapeWeight(string name, float weight)
    {
        var index = IndexOf(name);
        if (index < 0)
            throw new ArgumentException($"No blend shape named '{name}'.", nameof(name));
        SetBlendShapeWeight(index, weight);
    }

    protected internal override void OnEnable() => World.Render.BlendShapes.Add(this);

    protected internal override void OnDisable() => World.Render.BlendShapes.Remove(this);
}
