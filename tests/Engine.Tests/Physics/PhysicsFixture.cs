/*
 * Base for the physics tests: it owns the world and one journal into which the recorders of all
 * placed objects write. A test places objects with Box or Sphere, then calls StepContacts once per
 * frame and compares the returned names. Disposing the fixture disposes the host.
 */
using ConvoyRush.Engine.Physics;

namespace ConvoyRush.Engine.Tests.Physics;

/// <summary>A headless world stepped one fixed step per frame, with helpers to place colliders that record their contacts.</summary>
public abstract class PhysicsFixture : IDisposable
{
    protected PhysicsFixture() => Host = new HeadlessHost(frameDelta: 0.02f);

    protected HeadlessHost Host { get; }
    protected World World => Host.World;
    protected List<string> Journal { get; } = [];

    protected SceneObject Place(string name, Vector3 position, string layer = LayerRegistry.DefaultLayer, Transform? parent = null) =>
        World.CreateObject(name, parent, obj =>
        {
            obj.Transform.Position = position;
            obj.LayerName = layer;
            obj.AddComponent<ContactRecorder>(r => r.Journal = Journal);
        });

    /// <summary>
    /// Without a size the box is a unit cube, reaching 0.5 from its position on each axis.
    /// </summary>
    protected BoxCollider Box(string name, Vector3 position, Vector3? size = null, string layer = LayerRegistry.DefaultLayer, Transform? parent = null) =>
        Place(name, position, layer, parent).AddComponent<BoxCollider>(b => b.Size = size ?? Vector3.One);

    protected SphereCollider Sphere(string name, Vector3 position, float radius = 0.5f, string layer = LayerRegistry.DefaultLayer) =>
        Place(name, position, layer).AddComponent<SphereCollider>(s => s.Radius = radius);

    /// <summary>Runs one frame and returns the contacts raised in it, sorted.</summary>
    protected List<string> StepContacts()
    {
        // Drops entries left by steps the test ran through Host directly.
        Journal.Clear();
        Host.Step();
        // The copy must be made before the journal is cleared, because Order is lazy and would
        // otherwise read an empty list.
        var raised = Journal.Order(StringComparer.Ordinal).ToList();
        Journal.Clear();
        return raised;
    }

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
