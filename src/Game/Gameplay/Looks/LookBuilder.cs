using System.Numerics;
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Rendering;
using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Game.Gameplay.Looks;

/// <summary>Small helpers that put primitive shapes together into the game's looks.</summary>
internal static class LookBuilder
{
    /// <summary>A child showing <paramref name="shape"/> at a local position and size, in a shared material.</summary>
    public static MeshRenderer Piece(this SceneObject parent, string name, Shape shape, Vector3 position, Vector3 size, Material material, Vector3 eulerDegrees = default)
    {
        MeshRenderer renderer = null!;
        parent.World.CreateObject(name, parent.Transform, obj =>
        {
            obj.Transform.LocalPosition = position;
            obj.Transform.LocalScale = size;
            if (eulerDegrees != Vector3.Zero)
                obj.Transform.LocalEulerAngles = eulerDegrees;
            renderer = obj.AddComponent<MeshRenderer>(r =>
            {
                r.Shape = shape;
                r.SharedMaterial = material;
            });
        });
        return renderer;
    }

    /// <summary>A wheel: a short cylinder turned so its axle runs along X.</summary>
    public static MeshRenderer Wheel(this SceneObject parent, Vector3 position, float diameter, float width, Material material) =>
        parent.Piece("Wheel", Shape.Cylinder, position, new Vector3(diameter, width, diameter), material, new Vector3(0f, 0f, 90f));

    /// <summary>An empty child at a local position.</summary>
    public static SceneObject Point(this SceneObject parent, string name, Vector3 position) =>
        parent.World.CreateObject(name, parent.Transform, obj => obj.Transform.LocalPosition = position);

    /// <summary>A child with a 3D text label.</summary>
    public static TextLabel3D Label(this SceneObject parent, string name, string text, Vector3 position, float size, Color color, TextFacing facing)
    {
        TextLabel3D label = null!;
        parent.World.CreateObject(name, parent.Transform, obj =>
        {
            obj.Transform.LocalPosition = position;
            label = obj.AddComponent<TextLabel3D>(l =>
            {
                l.Text = text;
                l.Size = size;
                l.Color = color;
                l.Facing = facing;
                l.Bold = true;
            });
        });
        return label;
    }
}
