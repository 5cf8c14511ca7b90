using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Engine.Rendering;

/// <summary>How a <see cref="TextLabel3D"/> is turned.</summary>
public enum TextFacing
{
    /// <summary>Lying flat on the floor, face up, read along the object's forward axis.</summary>
    Up,
    /// <summary>Always turned towards the camera.</summary>
    Camera,
    /// <summary>Standing upright, facing the object's −Z (towards a camera behind it).</summary>
    Forward,
}

/// <summary>A line of text placed in the 3D scene, centred on its object.</summary>
public sealed class TextLabel3D : Component
{
    public string Text { get; set; } = "";

    public Color Color { get; set; } = Color.White;

    /// <summary>Height of a line in world units (before the object's scale).</summary>
    public float Size { get; set; } = 1f;

    public TextFacing Facing { get; set; } = TextFacing.Up;

    public bool Bold { get; set; }

    protected internal override void OnEnable() => World.Render.Labels.Add(this);

    protected internal override void OnDisable() => World.Render.Labels.Remove(this);
}
