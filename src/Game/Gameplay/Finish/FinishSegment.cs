using ConvoyRush.Engine.Rendering;
using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Game.Gameplay.Finish;

/// <summary>One floor tile of the finish strip with its "X" label.</summary>
internal sealed class FinishSegment : Component
{
    public TextLabel3D? MultiplyText { get; set; }

    /// <summary>The tile's renderer; its own material instance is recoloured.</summary>
    public MeshRenderer? FloorRenderer { get; set; }
}
