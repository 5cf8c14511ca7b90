namespace ConvoyRush.Engine.Rendering;

/// <summary>
/// The primitive meshes a <see cref="MeshRenderer"/> can show. Each fits the unit box centred on its
/// object (−0.5..0.5 on every axis) before the transform's scale, except <see cref="Plane"/>, which is a
/// flat 1×1 square in the XZ plane facing up, and <see cref="Capsule"/>, which is 1 wide and 2 tall.
/// </summary>
public enum Shape
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    /// <summary>A cone with its base at the bottom and its tip up (+Y).</summary>
    Cone,
    /// <summary>A ramp: full height at the back (−Z), down to the floor at the front (+Z).</summary>
    Wedge,
}
