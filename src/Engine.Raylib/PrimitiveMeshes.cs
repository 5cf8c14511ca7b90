using System.Numerics;

namespace ConvoyRush.Engine.Raylib;

/// <summary>An indexed triangle mesh kept on the CPU, in GL local space, wound counter-clockwise seen from outside.</summary>
internal sealed record MeshTemplate(Vector3[] Positions, Vector3[] Normals, ushort[] Indices);

/// <summary>
/// Indexed, low-vertex primitive meshes centred on the origin in the unit box (GL space). Indexed
/// meshes let the driver shade each shared vertex once, which is most of the cost of drawing many
/// small primitives in software rendering.
/// </summary>
internal static class PrimitiveMeshes
{
    public static MeshTemplate Cube()
    {
        var b = new Builder();
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            // Two axes across the face, then its four corners.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var centre = n * 0.5f;
            var first = b.Vertex(centre + (-u - v) * 0.5f, n);
            b.Vertex(centre + (u - v) * 0.5f, n);
            b.Vertex(centre + (u + v) * 0.5f, n);
            b.Vertex(centre + (-u + v) * 0.5f, n);
            b.Quad(first, first + 1, first + 2, first + 3);
        }
        return b.Build();
    }

    /// <summary>A flat 1×1 square in the XZ plane, facing up.</summary>
    public static MeshTemplate Plane()
    {
        var b = new Builder();
        var first = b.Vertex(new Vector3(-0.5f, 0f, -0.5f), Vector3.UnitY);
        b.Vertex(new Vector3(0.5f, 0f, -0.5f), Vector3.UnitY);
        b.Vertex(new Vector3(0.5f, 0f, 0.5f), Vector3.UnitY);
        b.Vertex(new Vector3(-0.5f, 0f, 0.5f), Vector3.UnitY);
        b.Quad(first, first + 1, first + 2, first + 3);
        return b.Build();
    }

    /// <summary>A ramp: tall at engine −Z (GL +Z), down to the floor at engine +Z (GL −Z).</summary>
    public static MeshTemplate Wedge()
    {
        Vector3 bbl = new(-0.5f, -0.5f, 0.5f), bbr = new(0.5f, -0.5f, 0.5f);
        Vector3 bfl = new(-0.5f, -0.5f, -0.5f), bfr = new(0.5f, -0.5f, -0.5f);
        Vector3 tbl = new(-0.5f, 0.5f, 0.5f), tbr = new(0.5f, 0.5f, 0.5f);
        var slope = Vector3.Normalize(new Vector3(0f, 1f, -1f));
        var b = new Builder();
        void Face(Vector3 n, params Vector3[] corners)
        {
            var first = b.Vertex(corners[0], n);
            for (var i = 1; i < corners.Length; i++)
                b.Vertex(corners[i], n);
            for (var i = 1; i + 1 < corners.Length; i++)
                b.Triangle(first, first + i, first + i + 1);
        }
        Face(-Vector3.UnitY, bfl, bfr, bbr, bbl);
        Face(Vector3.UnitZ, bbl, bbr, tbr, tbl);
        Face(slope, bfl, bfr, tbr, tbl);
        Face(-Vector3.UnitX, bfl, bbl, tbl);
        Face(Vector3.UnitX, bfr, bbr, tbr);
        return b.Build();
    }

    /// <summary>A sphere 1 across; with <paramref name="upperHalfOnly"/> just its upper half (a capsule's end).</summary>
    public static MeshTemplate Sphere(int rings, int segments, bool upperHalfOnly = false)
    {
        var b = new Builder();
        var span = upperHalfOnly ? MathF.PI / 2f : MathF.PI;
        for (var i = 0; i <= rings; i++)
        {
            var phi = span * i / rings;
            for (var j = 0; j <= segments; j++)
            {
                var theta = 2f * MathF.PI * j / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Vertex(n * 0.5f, n);
            }
        }
        for (var i = 0; i < rings; i++)
        {
            for (var j = 0; j < segments; j++)
            {
                var a = i * (segments + 1) + j;
                var c = a + segments + 1;
                b.Quad(a, a + 1, c + 1, c);
            }
        }
        return b.Build();
    }

    /// <summary>
    /// A cylinder 1 wide and 1 tall, or with <paramref name="topRadius"/> 0 a cone with its tip up;
    /// without <paramref name="capped"/> its ends stay open (a capsule's body, closed by its domes).
    /// </summary>
    public static MeshTemplate Cylinder(int segments, float topRadius = 0.5f, bool capped = true)
    {
        var b = new Builder();
        const float bottomRadius = 0.5f;
        // The side's normal leans up by the slope of the side.
        var lean = bottomRadius - topRadius;
        for (var j = 0; j <= segments; j++)
        {
            var theta = 2f * MathF.PI * j / segments;
            var radial = new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
            var n = Vector3.Normalize(radial + new Vector3(0f, lean, 0f));
            b.Vertex(radial * bottomRadius + new Vector3(0f, -0.5f, 0f), n);
            b.Vertex(radial * topRadius + new Vector3(0f, 0.5f, 0f), n);
        }
        for (var j = 0; j < segments; j++)
            b.Quad(j * 2, j * 2 + 1, j * 2 + 3, j * 2 + 2);
        if (!capped)
            return b.Build();
        Cap(b, segments, bottomRadius, -0.5f);
        if (topRadius > 0f)
            Cap(b, segments, topRadius, 0.5f);
        return b.Build();
    }

    private static void Cap(Builder b, int segments, float radius, float y)
    {
        var normal = new Vector3(0f, MathF.Sign(y), 0f);
        var centre = b.Vertex(new Vector3(0f, y, 0f), normal);
        for (var j = 0; j <= segments; j++)
        {
            var theta = 2f * MathF.PI * j / segments;
            b.Vertex(new Vector3(MathF.Cos(theta) * radius, y, MathF.Sin(theta) * radius), normal);
        }
        for (var j = 0; j < segments; j++)
            b.Triangle(centre, centre + 1 + j, centre + 2 + j);
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _positions = [];
        private readonly List<Vector3> _normals = [];
        private readonly List<ushort> _indices = [];

        public int Vertex(Vector3 position, Vector3 normal)
        {
            _positions.Add(position);
            _normals.Add(normal);
            return _positions.Count - 1;
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>Adds a triangle wound counter-clockwise seen from outside (the side its normals face), so culling keeps it.</summary>
        public void Triangle(int a, int b, int c)
        {
            var pa = _positions[a];
            var face = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
            var outward = _normals[a] + _normals[b] + _normals[c];
            if (face.LengthSquared() < 1e-12f)
                return;
            _indices.Add((ushort)a);
            if (Vector3.Dot(face, outward) >= 0f)
            {
                _indices.Add((ushort)b);
                _indices.Add((ushort)c);
            }
            else
            {
                _indices.Add((ushort)c);
                _indices.Add((ushort)b);
            }
        }

        public MeshTemplate Build() => new([.. _positions], [.. _normals], [.. _indices]);
    }
}
