/*
 * Checks the overlap geometry of spheres and turned, scaled boxes in two ways. The table of cases
 * builds two colliders, steps the world for trigger contacts, then sends overlap queries with the
 * same shapes, so contacts and queries must agree with the expected answer. The random test calls
 * ShapeOverlap directly and compares it with a separate method, which clips the edges of each box
 * against the other.
 */
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Physics;

namespace ConvoyRush.Engine.Tests.Physics;

public class ShapeOverlapTests : PhysicsFixture
{
    /// <summary>A collider and the transform it sits on; a null <see cref="Radius"/> means a box of <see cref="Size"/>.</summary>
    public sealed record Placed(Vector3 Position, Vector3 Euler = default, Vector3? Scale = null, Vector3? Size = null, float? Radius = null, Vector3 Center = default)
    {
        public static Placed Cube(float x, float y = 0, float z = 0) => new(new Vector3(x, y, z));

        public static Placed Ball(float x, float y = 0, float z = 0, float radius = 0.5f) => new(new Vector3(x, y, z), Radius: radius);
    }

    /// <summary>
    /// The distances sit close to the limit. A ball at 0.8 on each axis is 0.3 from the cube's
    /// corner per axis, 0.52 in all, beyond its radius of 0.5; at 0.75 the distance is 0.43. A cube
    /// turned 45° reaches 0.707, so from x 1.15 it gets to 0.443, inside the face at 0.5. Slabs 0.2
    /// thick are apart at an offset of 0.5 and overlap at 0.15.
    /// </summary>
    public static TheoryData<string, Placed, Placed, bool> Cases => new()
    {
        { "spheres just overlapping", Placed.Ball(0), Placed.Ball(0.99f), true },
        { "spheres just apart", Placed.Ball(0), Placed.Ball(1.01f), false },
        { "sphere touching a face", Placed.Cube(0), Placed.Ball(0, 0, 1f), true },
        { "sphere off a face", Placed.Cube(0), Placed.Ball(0, 0, 1.05f), false },
        { "sphere inside the corner's bounds but off the corner", Placed.Cube(0), Placed.Ball(0.8f, 0.8f, 0.8f), false },
        { "sphere on the corner", Placed.Cube(0), Placed.Ball(0.75f, 0.75f, 0.75f), true },
        { "sphere radius grows with its largest scale", Placed.Cube(0), new Placed(new Vector3(1.9f, 0, 0), Scale: new Vector3(1, 3, 1), Radius: 0.5f), true },
        { "box stretched by its scale", new Placed(Vector3.Zero, Scale: new Vector3(4, 1, 1)), Placed.Cube(2.4f), true },
        { "box centre offset turns with the object", new Placed(Vector3.Zero, new Vector3(0, 90, 0), Center: new Vector3(0, 0, 2)), Placed.Cube(2.9f), true },
        { "box centre offset is not where it was before turning", new Placed(Vector3.Zero, new Vector3(0, 90, 0), Center: new Vector3(0, 0, 2)), Placed.Cube(0, 0, 2.9f), false },
        { "turned box pokes a corner in", Placed.Cube(0), new Placed(new Vector3(1.15f, 0, 0), new Vector3(0, 45, 0)), true },
        { "turned box clears the corner though the bounds overlap", Placed.Cube(0), new Placed(new Vector3(1.2f, 1.2f, 0), new Vector3(0, 0, 45)), false },
        { "turned box reaches the corner", Placed.Cube(0), new Placed(new Vector3(0.8f, 0.8f, 0), new Vector3(0, 0, 45)), true },
        { "parallel diagonal slabs apart", Slab(0), Slab(0.5f), false },
        { "parallel diagonal slabs overlapping", Slab(0), Slab(0.15f), true },
        { "sphere beside a diagonal slab", Slab(0), new Placed(Vector3.Transform(new Vector3(0, 0, 0.65f), MathUtil.FromEuler(0, 45, 0)), Radius: 0.5f), false },
        { "sphere on a diagonal slab", Slab(0), new Placed(Vector3.Transform(new Vector3(0, 0, 0.55f), MathUtil.FromEuler(0, 45, 0)), Radius: 0.5f), true },
    };

    /// <summary>A 4 × 1 × 0.2 slab turned 45° about Y, moved along its own thin axis.</summary>
    private static Placed Slab(float offset) =>
        new(Vector3.Transform(new Vector3(0, 0, offset), MathUtil.FromEuler(0, 45, 0)), new Vector3(0, 45, 0), Size: new Vector3(4, 1, 0.2f));

    [Theory]
    [MemberData(nameof(Cases))]
    public void CollidersContactExactlyWhenTheirWorldShapesOverlap(string name, Placed a, Placed b, bool overlaps)
    {
        Build("a", a);
        Build("b", b);
        // An overlap writes two entries, "a>b" and "b>a", as each object has its own recorder. The
        // case name is the failure message.
        Assert.True(overlaps == (StepContacts().Count == 2), name);

        // A probe of either shape finds that collider itself, and the other one exactly when they overlap.
        var found = new List<Collider>();
        Assert.Equal(overlaps ? 2 : 1, Probe(a, found));
        Assert.Equal(overlaps ? 2 : 1, Probe(b, found));
    }

    private void Build(string name, Placed placed)
    {
        // The object has no parent, so its local scale is also its world scale, which Probe relies
        // on when it works out the same shape by hand.
        var obj = World.CreateObject(name, null, o =>
        {
            o.Transform.Position = placed.Position;
            o.Transform.EulerAngles = placed.Euler;
            o.Transform.LocalScale = placed.Scale ?? Vector3.One;
            o.AddComponent<ContactRecorder>(r => r.Journal = Journal);
        });
        // A radius decides for a sphere, and Size is then ignored.
        if (placed.Radius is { } radius)
            obj.AddComponent<SphereCollider>(s => { s.Radius = radius; s.Center = placed.Center; });
        else
            obj.AddComponent<BoxCollider>(s => { s.Size = placed.Size ?? Vector3.One; s.Center = placed.Center; });
    }

    /// <summary>How many colliders a probe of <paramref name="placed"/>'s own world shape finds.</summary>
    private int Probe(Placed placed, List<Collider> found)
    {
        var rotation = MathUtil.FromEuler(placed.Euler);
        var scale = placed.Scale ?? Vector3.One;
        // The offset is scaled first, then turned, then moved. With a turn of 90° about Y, a
        // centre of (0, 0, 2) ends up at (2, 0, 0) from the position.
        var center = placed.Position + Vector3.Transform(placed.Center * scale, rotation);
        // A sphere stays round under uneven scale and takes the largest factor: radius 0.5 with
        // scale (1, 3, 1) becomes 1.5. The mask ~0 has every bit set, so layers filter nothing.
        if (placed.Radius is { } radius)
            return World.Physics.OverlapSphere(center, radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), ~0, found);
        // The query takes half extents, hence the factor 0.5 on the full size.
        return World.Physics.OverlapBox(center, (placed.Size ?? Vector3.One) * scale * 0.5f, rotation, ~0, found);
    }

    [Fact]
    public void OrientedBoxTestAgreesWithEdgeClippingOnRandomPairs()
    {
        // The fixed seed repeats the same pairs on each run, so the pair number in a failure
        // message can be looked up again.
        var random = new Random(7);
        var checkedOverlapping = 0;
        for (var n = 0; n < 3000; n++)
        {
            // Centres lie within 2.5 of the origin per axis and half extents run from 0.2 to 1.2,
            // which gives a mix of separate and overlapping pairs.
            var center = new Vector3(Next(random, 2.5f), Next(random, 2.5f), Next(random, 2.5f));
            var rotationA = RandomRotation(random);
            var rotationB = RandomRotation(random);
            var halfA = new Vector3(0.2f + random.NextSingle(), 0.2f + random.NextSingle(), 0.2f + random.NextSingle());
            var halfB = new Vector3(0.2f + random.NextSingle(), 0.2f + random.NextSingle(), 0.2f + random.NextSingle());

            // Judged with a little margin either way, so rounding at a grazing contact cannot decide.
            var surelyApart = !EdgesMeet(WorldShape.Box(Vector3.Zero, rotationA, halfA * 1.001f), WorldShape.Box(center, rotationB, halfB * 1.001f));
            // If even the slightly shrunken boxes meet, the real ones do. A pair that meets only
            // when enlarged sets neither flag and is not judged.
            var surelyTouching = EdgesMeet(WorldShape.Box(Vector3.Zero, rotationA, halfA * 0.999f), WorldShape.Box(center, rotationB, halfB * 0.999f));
            var separating = ShapeOverlap.Overlaps(WorldShape.Box(Vector3.Zero, rotationA, halfA), WorldShape.Box(center, rotationB, halfB));
            if (surelyApart)
                Assert.False(separating, $"pair {n} reported overlapping");
            if (surelyTouching)
            {
                Assert.True(separating, $"pair {n} reported apart");
                checkedOverlapping++;
            }
        }
        // Guards against a run that proves little: at least 300 pairs must surely touch, and at
        // least 300 must not.
        Assert.InRange(checkedOverlapping, 300, 2700);
    }

    /// <summary>
    /// Maps a draw from 0 to 1 onto -range to range.
    /// </summary>
    private static float Next(Random random, float range) => (random.NextSingle() * 2 - 1) * range;

    /// <summary>
    /// The small addition to W leaves a length to normalize by even if all four draws come out as
    /// zero.
    /// </summary>
    private static Quaternion RandomRotation(Random random) =>
        Quaternion.Normalize(new Quaternion(Next(random, 1), Next(random, 1), Next(random, 1), Next(random, 1) + 0.01f));

    /// <summary>Two convex boxes meet exactly when an edge of one passes through the other.</summary>
    private static bool EdgesMeet(in WorldShape a, in WorldShape b) => AnyEdgeInside(a, b) || AnyEdgeInside(b, a);

    /// <summary>
    /// EdgesMeet needs this both ways round: when a small box lies wholly within a large one, the
    /// small one's edges are inside, but no edge of the large one reaches the small one.
    /// </summary>
    private static bool AnyEdgeInside(in WorldShape edges, in WorldShape box)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            // The three low bits of i pick the side on X, Y and Z, so i = 5 gives (1, -1, 1).
            var sign = new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            corners[i] = edges.Center + edges.AxisX * (sign.X * edges.HalfExtents.X) + edges.AxisY * (sign.Y * edges.HalfExtents.Y) + edges.AxisZ * (sign.Z * edges.HalfExtents.Z);
        }
        for (var i = 0; i < 8; i++)
        {
            // Corners joined by an edge differ in one bit. Going only from a clear bit to a set
            // one visits each of the 12 edges once: corner 5 leads only to 7.
            for (var bit = 1; bit < 8; bit <<= 1)
            {
                if ((i & bit) == 0 && SegmentHitsBox(corners[i], corners[i | bit], box))
                    return true;
            }
        }
        return false;
    }

    /// <summary>Clips the segment against the box's three slabs in the box's own frame.</summary>
    private static bool SegmentHitsBox(Vector3 from, Vector3 to, in WorldShape box)
    {
        Span<Vector3> axes = [box.AxisX, box.AxisY, box.AxisZ];
        Span<float> half = [box.HalfExtents.X, box.HalfExtents.Y, box.HalfExtents.Z];
        // The part of the segment still inside all slabs so far, as fractions of its length from 0
        // to 1.
        float enter = 0, exit = 1;
        for (var i = 0; i < 3; i++)
        {
            var start = Vector3.Dot(from - box.Center, axes[i]);
            var delta = Vector3.Dot(to - from, axes[i]);
            // The segment runs parallel to this slab, so dividing by delta is no use. It is either
            // outside for its whole length or not limited by this axis.
            if (MathF.Abs(delta) < 1e-9f)
            {
                if (MathF.Abs(start) > half[i])
                    return false;
                continue;
            }
            // With half 1, start -3 and delta 4, the slab is entered at 0.5 and left at 1.
            var t0 = (-half[i] - start) / delta;
            var t1 = (half[i] - start) / delta;
            // A negative delta meets the far face first, so the smaller fraction is the entry
            // whichever way the segment runs.
            enter = MathF.Max(enter, MathF.Min(t0, t1));
            exit = MathF.Min(exit, MathF.Max(t0, t1));
            if (enter > exit)
                return false;
        }
        return true;
    }
}
