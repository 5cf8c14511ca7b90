using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Rendering;

namespace ConvoyRush.Game.Common;

/// <summary>Shared materials of the game's looks, one instance per colour name, so renderers share them.</summary>
internal sealed class Palette
{
    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);

    public Material this[string name, Color color]
    {
        get
        {
            if (!_materials.TryGetValue(name, out var material))
            {
                material = new Material(name, color);
                _materials.Add(name, material);
            }
            return material;
        }
    }

    public static Color Hex(string hex) => Color.TryParseHex(hex, out var color) ? color : throw new ArgumentException($"'{hex}' is not a colour.", nameof(hex));
}
