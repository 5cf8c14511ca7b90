using System.Numerics;
using ConvoyRush.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RayColor = Raylib_cs.Color;
using RayMaterial = Raylib_cs.Material;

namespace ConvoyRush.Engine.Raylib;

/// <summary>
/// One uploaded mesh per primitive shape, each fitted to the engine's unit conventions, and the lit
/// material they are drawn with. Drawing takes a GL model matrix (see <see cref="Coordinates"/>).
/// </summary>
internal sealed unsafe class ShapeMeshes : IDisposable
{
    private readonly Mesh _cube;
    private readonly Mesh _sphere;
    private readonly Mesh _cylinder;
    private readonly Mesh _plane;
    private readonly Mesh _cone;
    private readonly Mesh _wedge;
    private readonly Mesh _disc;
    private RayMaterial _material;

    // Raylib's cylinder and cone stand on y = 0; these lift them onto the unit box's centre.
    private static readonly Matrix4x4 CentreStanding = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);

    public ShapeMeshes(LitShader shader)
    {
        _cube = GenMeshCube(1f, 1f, 1f);
        _sphere = GenMeshSphere(0.5f, 18, 24);
        _cylinder = GenMeshCylinder(0.5f, 1f, 24);
        _plane = GenMeshPlane(1f, 1f, 1, 1);
        _cone = GenMeshCone(0.5f, 1f, 24);
        _disc = GenMeshCylinder(0.5f, 1f, 24);
        _wedge = BuildWedge();
        _material = LoadMaterialDefault();
        _material.Shader = shader.Shader;
    }

    /// <summary>Draws <paramref name="shape"/> placed by an engine local-to-world matrix.</summary>
    public void Draw(Shape shape, Matrix4x4 engineLocalToWorld, RayColor color)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        switch (shape)
        {
            case Shape.Cube:
                DrawMesh(_cube, _material, Coordinates.ToGlModel(engineLocalToWorld));
                break;
            case Shape.Sphere:
                DrawMesh(_sphere, _material, Coordinates.ToGlModel(engineLocalToWorld));
                break;
            case Shape.Cylinder:
                DrawMesh(_cylinder, _material, Coordinates.ToGlModel(CentreStanding * engineLocalToWorld));
                break;
            case Shape.Cone:
                DrawMesh(_cone, _material, Coordinates.ToGlModel(CentreStanding * engineLocalToWorld));
                break;
            case Shape.Plane:
                DrawMesh(_plane, _material, Coordinates.ToGlModel(engineLocalToWorld));
                break;
            case Shape.Wedge:
                DrawMesh(_wedge, _material, Coordinates.ToGlModel(engineLocalToWorld));
                break;
            case Shape.Capsule:
                // 1 wide and 2 tall: a unit cylinder between two half-spheres.
                DrawMesh(_cylinder, _material, Coordinates.ToGlModel(CentreStanding * engineLocalToWorld));
                DrawMesh(_sphere, _material, Coordinates.ToGlModel(Matrix4x4.CreateTranslation(0f, 0.5f, 0f) * engineLocalToWorld));
                DrawMesh(_sphere, _material, Coordinates.ToGlModel(Matrix4x4.CreateTranslation(0f, -0.5f, 0f) * engineLocalToWorld));
                break;
        }
    }

    /// <summary>A thin disc across the object's forward axis: how deformation sensors are shown.</summary>
    public void DrawDisc(Matrix4x4 engineLocalToWorld, RayColor color)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        var lying = CentreStanding * Matrix4x4.CreateRotationX(MathF.PI / 2f);
        DrawMesh(_disc, _material, Coordinates.ToGlModel(lying * engineLocalToWorld));
    }

    /// <summary>A ramp in GL local space: tall at engine −Z (GL +Z), down to the floor at engine +Z (GL −Z).</summary>
    private static Mesh BuildWedge()
    {
        // Corners: bottom back/front, top back (GL z = +0.5 is the engine back).
        Vector3 bbl = new(-0.5f, -0.5f, 0.5f), bbr = new(0.5f, -0.5f, 0.5f);
        Vector3 bfl = new(-0.5f, -0.5f, -0.5f), bfr = new(0.5f, -0.5f, -0.5f);
        Vector3 tbl = new(-0.5f, 0.5f, 0.5f), tbr = new(0.5f, 0.5f, 0.5f);
        var slope = Vector3.Normalize(new Vector3(0f, 1f, -1f));
        var triangles = new (Vector3 A, Vector3 B, Vector3 C, Vector3 N)[]
        {
            (bfl, bfr, bbr, -Vector3.UnitY), (bfl, bbr, bbl, -Vector3.UnitY),     // floor
            (bbl, bbr, tbr, Vector3.UnitZ), (bbl, tbr, tbl, Vector3.UnitZ),        // back wall
            (bfl, tbl, tbr, slope), (bfl, tbr, bfr, slope),                        // slope
            (bfl, bbl, tbl, -Vector3.UnitX),                                       // left side
            (bfr, tbr, bbr, Vector3.UnitX),                                        // right side
        };
        var mesh = new Mesh { VertexCount = triangles.Length * 3, TriangleCount = triangles.Length };
        mesh.Vertices = (float*)MemAlloc((uint)(mesh.VertexCount * 3 * sizeof(float)));
        mesh.Normals = (float*)MemAlloc((uint)(mesh.VertexCount * 3 * sizeof(float)));
        mesh.TexCoords = (float*)MemAlloc((uint)(mesh.VertexCount * 2 * sizeof(float)));
        var v = 0;
        foreach (var (a, b, c, n) in triangles)
        {
            // Raylib culls clockwise faces; order each triangle counter-clockwise seen from outside.
            var ordered = Vector3.Dot(Vector3.Cross(b - a, c - a), n) >= 0f ? (a, b, c) : (a, c, b);
            foreach (var p in new[] { ordered.Item1, ordered.Item2, ordered.Item3 })
            {
                mesh.Vertices[v * 3] = p.X;
                mesh.Vertices[v * 3 + 1] = p.Y;
                mesh.Vertices[v * 3 + 2] = p.Z;
                mesh.Normals[v * 3] = n.X;
                mesh.Normals[v * 3 + 1] = n.Y;
                mesh.Normals[v * 3 + 2] = n.Z;
                mesh.TexCoords[v * 2] = 0f;
                mesh.TexCoords[v * 2 + 1] = 0f;
                v++;
            }
        }
        UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        UnloadMesh(_cube);
        UnloadMesh(_sphere);
        UnloadMesh(_cylinder);
        UnloadMesh(_plane);
        UnloadMesh(_cone);
        UnloadMesh(_disc);
        UnloadMesh(_wedge);
    }
}
