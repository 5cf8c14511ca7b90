namespace ConvoyRush.Engine.Rendering;

/// <summary>What the host draws of the 3D scene: sky, cameras, and the display settings the game asks for.</summary>
public sealed class RenderModel
{
    private readonly World _world;

    internal RenderModel(World world) => _world = world;

    public World World => _world;
}
