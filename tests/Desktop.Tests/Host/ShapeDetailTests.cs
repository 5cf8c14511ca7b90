/*
 * Checks the piece counts that `Segments` picks for curves and the meshes that `PrimitiveMeshes`
 * builds from coarse settings. The curve tests use plain geometry, with no window or drawing. The
 * mesh tests read the index and position arrays directly: three indices make a triangle, and `Key`
 * turns a vertex position into a number so that edges from different faces can be compared.
 */
using ConvoyRush.Engine.Raylib;

namespace ConvoyRush.Desktop.Tests.Host;

public class ShapeDetailTests
{
    [Theory]
    [InlineData(0.3f)]
    [InlineData(2f)]
    [InlineData(10f)]
    [InlineData(40f)]
    [InlineData(150f)]
    public void CurvesStayWithinHalfAPixelOfTheArc(float radius)
    {
        foreach (var (pieces, angle) in new[] { (Segments.Around(radius), 2f * MathF.PI), (Segments.Quarter(radius), MathF.PI / 2f) })
        {
            // The gap between the middle of a chord and its arc. For radius 2 around a full
            // circle, 4 pieces stray 0.59 px and fail, while 5 stray 0.38 px and pass.
            var stray = radius * (1f - MathF.Cos(angle / pieces / 2f));
            Assert.True(stray <= 0.5f + 1e-4f, $"radius {radius}: {pieces} pieces stray {stray} px");
        }
    }

    [Fact]
    public void LargerCurvesGetMorePiecesUpToACap()
    {
        Assert.True(Segments.Around(4f) < Segments.Around(20f));
        Assert.True(Segments.Quarter(4f) < Segments.Quarter(40f));
        Assert.Equal(Segments.Around(10_000f), Segments.Around(100_000f));
    }

    /// <summary>A closed surface shows no holes from any side: every edge joins exactly two triangles.</summary>
    [Theory]
    [InlineData("sphere", 3, 5)]
    [InlineData("sphere", 4, 6)]
    [InlineData("cylinder", 0, 5)]
    [InlineData("cone", 0, 5)]
    public void CoarseShapesAreStillClosed(string name, int rings, int segments)
    {
        var mesh = name switch
        {
            "sphere" => PrimitiveMeshes.Sphere(rings, segments),
            "cylinder" => PrimitiveMeshes.Cylinder(segments),
            _ => PrimitiveMeshes.Cylinder(segments, topRadius: 0f),
        };
        var edges = new Dictionary<(long, long), int>();
        var indices = mesh.Indices;
        for (var i = 0; i < indices.Length; i += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                var a = Key(mesh, indices[i + k]);
                var b = Key(mesh, indices[i + (k + 1) % 3]);
                // Ordering the two keys makes an edge the same entry whichever way a triangle
                // walks it.
                var edge = a < b ? (a, b) : (b, a);
                edges[edge] = edges.GetValueOrDefault(edge) + 1;
            }
        }
        // `Assert.All` passes on an empty collection, so an empty mesh has to be ruled out here.
        // Twelve indices are four triangles, the fewest that can enclose a volume.
        Assert.True(indices.Length >= 12, name);
        Assert.All(edges, e => Assert.Equal(2, e.Value));
    }

    [Fact]
    public void CapsuleBodyLeavesItsEndsToTheDomes()
    {
        var body = PrimitiveMeshes.Cylinder(6, capped: false);
        var closed = PrimitiveMeshes.Cylinder(6);
        Assert.DoesNotContain(body.Normals, n => MathF.Abs(n.Y) > 0.99f);
        // Two caps of 6 triangles with 3 indices each: 36 fewer indices than the closed cylinder.
        Assert.Equal(closed.Indices.Length - 2 * 6 * 3, body.Indices.Length);
    }

    // Vertices are duplicated along seams and per face; edges are matched by position.
    private static long Key(MeshTemplate mesh, int index)
    {
        var p = mesh.Positions[index];
        // Rounds to thousandths and packs the three axes into one number. Keys stay distinct while
        // rounded Y and Z lie between -999 and 999; a larger mesh could make different points
        // collide.
        return (long)MathF.Round(p.X * 1000f) * 4_000_000 + (long)MathF.Round(p.Y * 1000f) * 2000 + (long)MathF.Round(p.Z * 1000f);
    }
}
