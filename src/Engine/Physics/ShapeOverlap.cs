using System.Numerics;

namespace ConvoyRush.Engine.Physics;

/// <summary>
/// Exact overlap tests between world shapes. Touching counts as overlapping, so a point on a box's
/// face is inside it and a zero-radius probe still finds what it sits in.
/// </summary>
internal static class ShapeOverlap
{
    // Added to the absolute axis products so that near-parallel edges, whose cross product is almost
    // zero, cannot make the edge-edge axes report a separation that is only rounding noise.
    private const float ParallelEpsilon = 1e-6f;

    /// <summary>True when <paramref name="a"/>, moved by <paramref name="offsetA"/>, overlaps <paramref name="b"/>.</summary>
    public static bool Overlaps(in WorldShape a, in WorldShape b, Vector3 offsetA = default)
    {
        var centerA = a.Center + offsetA;
        return (a.Kind, b.Kind) switch
        {
            (ShapeKind.Sphere, ShapeKind.Sphere) => SphereSphere(centerA, a.Radius, b.Center, b.Radius),
            (ShapeKind.Sphere, ShapeKind.Box) => SphereBox(centerA, a.Radius, b, b.Center),
            (ShapeKind.Box, ShapeKind.Sphere) => SphereBox(b.Center, b.Radius, a, centerA),
            _ => BoxBox(a, centerA, b),
        };
    }

    private static bool SphereSphere(Vector3 centerA, float radiusA, Vector3 centerB, float radiusB)
    {
        var reach = radiusA + radiusB;
        return Vector3.DistanceSquared(centerA, centerB) <= reach * reach;
    }

    /// <summary>Closest point of the box to the sphere's centre, found in the box's own frame.</summary>
    private static bool SphereBox(Vector3 sphereCenter, float radius, in WorldShape box, Vector3 boxCenter)
    {
        var d = sphereCenter - boxCenter;
        var h = box.HalfExtents;
        var x = Excess(Vector3.Dot(d, box.AxisX), h.X);
        var y = Excess(Vector3.Dot(d, box.AxisY), h.Y);
        var z = Excess(Vector3.Dot(d, box.AxisZ), h.Z);
        return x * x + y * y + z * z <= radius * radius;
    }

    private static float Excess(float coordinate, float halfExtent) => MathF.Max(MathF.Abs(coordinate) - halfExtent, 0f);

    /// <summary>Separating-axis test over the 15 candidate axes of two oriented boxes.</summary>
    private static bool BoxBox(in WorldShape a, Vector3 centerA, in WorldShape b)
    {
        Span<Vector3> axesA = [a.AxisX, a.AxisY, a.AxisZ];
        Span<Vector3> axesB = [b.AxisX, b.AxisY, b.AxisZ];
        Span<float> ea = [a.HalfExtents.X, a.HalfExtents.Y, a.HalfExtents.Z];
        Span<float> eb = [b.HalfExtents.X, b.HalfExtents.Y, b.HalfExtents.Z];
        // r[i, j] = A_i · B_j: b's axes expressed in a's frame.
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(axesA[i], axesB[j]);
                absR[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + ParallelEpsilon;
            }
        }
        var offset = b.Center - centerA;
        Span<float> t = [Vector3.Dot(offset, axesA[0]), Vector3.Dot(offset, axesA[1]), Vector3.Dot(offset, axesA[2])];

        for (var i = 0; i < 3; i++)
        {
            var rb = eb[0] * absR[i * 3] + eb[1] * absR[i * 3 + 1] + eb[2] * absR[i * 3 + 2];
            if (MathF.Abs(t[i]) > ea[i] + rb)
                return false;
        }
        for (var j = 0; j < 3; j++)
        {
            var ra = ea[0] * absR[j] + ea[1] * absR[3 + j] + ea[2] * absR[6 + j];
            var distance = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(distance) > ra + eb[j])
                return false;
        }
        // Axis A_i × B_j, with (i1, i2) and (j1, j2) the other two indices of each frame in cyclic order.
        for (var i = 0; i < 3; i++)
        {
            var i1 = (i + 1) % 3;
            var i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                var j1 = (j + 1) % 3;
                var j2 = (j + 2) % 3;
                var ra = ea[i1] * absR[i2 * 3 + j] + ea[i2] * absR[i1 * 3 + j];
                var rb = eb[j1] * absR[i * 3 + j2] + eb[j2] * absR[i * 3 + j1];
                var distance = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(distance) > ra + rb)
                    return false;
            }
        }
        return true;
    }
}
