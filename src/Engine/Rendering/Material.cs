using ConvoyRush.Engine.Core;

namespace ConvoyRush.Engine.Rendering;

/// <summary>
/// Surface settings shared by every renderer that uses the same instance. Changing a shared material
/// changes all of them; <see cref="MeshRenderer.Material"/> hands out a renderer's own copy instead.
/// A sky material reads <see cref="Color"/> as the top of its gradient and <see cref="SecondaryColor"/> as the bottom.
/// </summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
        SecondaryColor = color;
    }

    public Material(string name, Color color, Color secondaryColor)
    {
        Name = name;
        Color = color;
        SecondaryColor = secondaryColor;
    }

    public string Name { get; set; }

    /// <summary>The main colour (the lit surface colour, or the sky's top colour).</summary>
    public Color Color { get; set; }

    /// <summary>A second colour for gradients: the sky's bottom colour.</summary>
    public Color SecondaryColor { get; set; }

    /// <summary>A copy whose name says it is an instance, as a renderer's own material.</summary>
    public Material Clone() => new(Name.EndsWith(" (Instance)", StringComparison.Ordinal) ? Name : Name + " (Instance)", Color, SecondaryColor);

    public override string ToString() => Name;
}
