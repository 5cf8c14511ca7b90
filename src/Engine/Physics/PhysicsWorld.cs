namespace ConvoyRush.Engine.Physics;

/// <summary>Trigger contacts between colliders, evaluated once per fixed step.</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;

    internal PhysicsWorld(World world) => _world = world;

    internal void Step()
    {
        _ = _world;
    }
}
