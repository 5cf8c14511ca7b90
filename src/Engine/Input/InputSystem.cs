namespace ConvoyRush.Engine.Input;

/// <summary>Pointer and key events queued by the host and handed out at the start of a frame.</summary>
public sealed class InputSystem
{
    private readonly World _world;

    internal InputSystem(World world) => _world = world;

    internal void ProcessEvents()
    {
        _ = _world;
    }
}
