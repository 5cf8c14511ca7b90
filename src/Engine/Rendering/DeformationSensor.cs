using System.Numerics;
using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Engine.Rendering;

/// <summary>
/// A bend point at one end of a segment's mesh. The game writes a bulge <see cref="Scale"/> and a
/// <see cref="MotionDirection"/> (how far the end leans sideways); the host shows the sensor as a
/// ring around the segment's end, scaled by <see cref="Scale"/> and shifted along the motion direction.
/// </summary>
public sealed class DeformationSensor : Component
{
    public Vector3 Scale { get; set; } = Vector3.One;

    public Vector3 MotionDirection { get; set; }

    /// <summary>Radius of the ring the host draws at scale 1, in the object's units.</summary>
    public float Radius { get; set; } = 0.55f;

    protected internal override void OnEnable() => World.Render.Sensors.Add(this);

    protected internal override void OnDisable() => World.Render.Sensors.Remove(this);
}
