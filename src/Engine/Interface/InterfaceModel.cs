namespace ConvoyRush.Engine.Interface;

/// <summary>The interface layer: canvases and their elements, laid out against a 1080×1920 reference.</summary>
public sealed class InterfaceModel
{
    private readonly World _world;

    internal InterfaceModel(World world) => _world = world;

    public World World => _world;
}
