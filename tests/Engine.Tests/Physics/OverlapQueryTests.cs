/*
 * Places a handful of colliders around the origin and checks which of them sphere and box queries
 * report, by shape, layer mask and state. One list serves all the queries, so every call has to
 * replace what the previous one left. Names come back sorted, which keeps the checks free of the
 * order in which colliders are found.
 */
using ConvoyRush.Engine.Physics;

namespace ConvoyRush.Engine.Tests.Physics;

public class OverlapQueryTests : PhysicsFixture
{
    [Fact]
    public void QueriesFilterByMaskAndSkipCollidersThatAreOffOrGoing()
    {
        Sphere("ball", Vector3.Zero, layer: "Vehicle");
        Box("near", new Vector3(1.2f, 0, 0), layer: "Vehicle");
        Box("wall", new Vector3(0.5f, 0, 0), layer: "Obstacle");
        Box("far", new Vector3(10, 0, 0), layer: "Vehicle");
        Box("off", Vector3.Zero, layer: "Vehicle").Enabled = false;
        Box("hidden", Vector3.Zero, layer: "Vehicle").SceneObject.SetActive(false);
        Host.Step();
        // Destroyed with no step in between, so the query itself has to leave it out.
        Box("doomed", Vector3.Zero, layer: "Vehicle").SceneObject.Destroy();
        // Registered after the last step: found all the same.
        Box("fresh", new Vector3(0, 0.9f, 0), layer: "Vehicle");

        // The null entry must be gone after the query, or Names would throw on it.
        var found = new List<Collider> { null! };
        var vehicles = World.Layers.MaskOf("Vehicle");
        Assert.Equal(3, World.Physics.OverlapSphere(Vector3.Zero, 1f, vehicles, found));
        Assert.Equal(["ball", "fresh", "near"], Names(found));

        var both = World.Layers.MaskOf("Vehicle", "Obstacle");
        // The probe spans z 0.4 to 0.8 and reaches the ball's edge at 0.5, but stops at y 0.2,
        // below "fresh", which starts at 0.4.
        World.Physics.OverlapBox(new Vector3(0, 0, 0.6f), new Vector3(0.2f, 0.2f, 0.2f), Quaternion.Identity, both, found);
        Assert.Equal(["ball", "wall"], Names(found));

        // Turned by 45°, a box of half-width 0.7 reaches 0.99 along its diagonal, into "near" (which ends at 1.7).
        var probe = new Vector3(2.6f, 0, 0);
        var half = new Vector3(0.7f, 0.7f, 0.2f);
        World.Physics.OverlapBox(probe, half, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4), vehicles, found);
        Assert.Equal(["near"], Names(found));
        // Unturned, the same box starts at x 1.9, beyond the end of "near".
        World.Physics.OverlapBox(probe, half, Quaternion.Identity, vehicles, found);
        Assert.Empty(found);
    }

    private static List<string> Names(List<Collider> found) =>
        found.Select(c => c.SceneObject.Name).Order(StringComparer.Ordinal).ToList();
}
