using ConvoyRush.Engine.Core;

namespace ConvoyRush.Engine.Interface;

/// <summary>A filled rectangle, optionally showing a named sprite and drawn with rounded corners and an outline.</summary>
public sealed class Image : Graphic
{
    /// <summary>Name of the sprite to show; null draws a plain rectangle in <see cref="Graphic.Color"/>.</summary>
    public string? Sprite { get; set; }

    /// <summary>Corner radius in reference units; 0 for square corners.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Outline thickness in reference units; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;
}
