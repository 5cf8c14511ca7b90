using System.Numerics;
using ConvoyRush.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = ConvoyRush.Engine.Core.Color;
using RayMaterial = Raylib_cs.Material;

namespace ConvoyRush.Engine.Raylib;

/// <summary>
/// Draws the frame's primitives in as few calls as possible: <see cref="Add"/> transforms a shape's
/// vertices into world space (GL) with its colour into a large dynamic mesh, and <see cref="Flush"/>
/// uploads and draws it. Software rendering pays per draw call and per instance far more than per
/// vertex, so one big buffer beats a call or an instance per renderer.
/// </summary>
internal sealed unsafe class ShapeMeshes : IDisposable
{
    private static readonly Matrix4x4 CapsuleTop = Matrix4x4.CreateTranslation(0f, 0.5f, 0f);
    private static readonly Matrix4x4 CapsuleBottom = Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
    private static readonly Matrix4x4 Lying = Matrix4x4.CreateRotationX(MathF.PI / 2f);

    // The templates never change, so every batch (the scene's and the effects') shares one set.
    private static readonly MeshTemplate Cube = PrimitiveMeshes.Cube();
    private static readonly MeshTemplate Plane = PrimitiveMeshes.Plane();
    private static readonly MeshTemplate Wedge = PrimitiveMeshes.Wedge();
    private static readonly RoundShapes[] Round = [RoundShapes.Build(12, 6, 3), RoundShapes.Build(6, 4, 2), RoundShapes.Build(5, 3, 1)];
    private readonly int _chunkVertices;
    private readonly List<Chunk> _chunks = [];
    private int _current;
    private Vector3 _eye;
    private RayMaterial _material;

    /// <param name="shader">The lit shader every shape is drawn with.</param>
    /// <param name="chunkVertices">Vertices per dynamic mesh: large for the scene, small for effects.</param>
    public ShapeMeshes(LitShader shader, int chunkVertices = Chunk.MaxVertices)
    {
        _chunkVertices = chunkVertices;
        _material = LoadMaterialDefault();
        _material.Shader = shader.Shader;
    }

    /// <summary>Where the camera stands (GL space) for the shapes added until the next flush; triangles facing away from it are left out.</summary>
    public void SetEye(Vector3 glEye) => _eye = glEye;

    /// <summary>Adds a shape, with fewer facets the fewer pixels it covers.</summary>
    public void Add(Shape shape, Matrix4x4 engineLocalToWorld, EngineColor color, Detail detail = Detail.Full)
    {
        var round = Round[(int)detail];
        switch (shape)
        {
            case Shape.Cube: Append(Cube, engineLocalToWorld, color); break;
            case Shape.Sphere: Append(round.Sphere, engineLocalToWorld, color); break;
            case Shape.Cylinder: Append(round.Cylinder, engineLocalToWorld, color); break;
            case Shape.Cone: Append(round.Cone, engineLocalToWorld, color); break;
            case Shape.Plane: Append(Plane, engineLocalToWorld, color); break;
            case Shape.Wedge: Append(Wedge, engineLocalToWorld, color); break;
            case Shape.Capsule:
                // 1 wide and 2 tall: an open unit cylinder between two domes.
                Append(round.Body, engineLocalToWorld, color);
                Append(round.Dome, CapsuleTop * engineLocalToWorld, color);
                Append(round.Dome, CapsuleBottom * engineLocalToWorld, color);
                break;
        }
    }

    /// <summary>A thin disc across the object's forward axis: how deformation sensors are shown.</summary>
    public void AddDisc(Matrix4x4 engineLocalToWorld, EngineColor color, Detail detail = Detail.Full) =>
        Append(Round[(int)detail].Cylinder, Lying * engineLocalToWorld, color);

    /// <summary>Draws everything added since the last flush (inside 3D mode).</summary>
    public void Flush()
    {
        for (var i = 0; i <= _current && i < _chunks.Count; i++)
            _chunks[i].Draw(_material);
        _current = 0;
    }

    private void Append(MeshTemplate template, Matrix4x4 engineLocalToWorld, EngineColor color)
    {
        if (_chunks.Count == 0)
            _chunks.Add(new Chunk(_chunkVertices));
        if (!_chunks[_current].Fits(template))
        {
            _current++;
            if (_current == _chunks.Count)
                _chunks.Add(new Chunk(_chunkVertices));
        }
        var model = Coordinates.Mirrored(engineLocalToWorld);
        // Normals go through the inverse transpose, so squashed shapes still shade right.
        if (!Matrix4x4.Invert(model, out var inverse))
            return;
        var normalMatrix = Matrix4x4.Transpose(inverse);
        _chunks[_current].Append(template, model, normalMatrix, Coordinates.ToRay(color), _eye);
    }

    public void Dispose()
    {
        foreach (var chunk in _chunks)
            chunk.Dispose();
        _chunks.Clear();
    }

    /// <summary>How finely round shapes are faceted.</summary>
    public enum Detail
    {
        Full,
        Coarse,
        Tiny,
    }

    /// <summary>The round shapes at one detail: segments around, rings over a sphere and over a capsule's dome.</summary>
    private sealed record RoundShapes(MeshTemplate Sphere, MeshTemplate Dome, MeshTemplate Cylinder, MeshTemplate Body, MeshTemplate Cone)
    {
        public static RoundShapes Build(int segments, int sphereRings, int domeRings) => new(
            PrimitiveMeshes.Sphere(sphereRings, segments),
            PrimitiveMeshes.Sphere(domeRings, segments, upperHalfOnly: true),
            PrimitiveMeshes.Cylinder(segments),
            PrimitiveMeshes.Cylinder(segments, capped: false),
            PrimitiveMeshes.Cylinder(segments, topRadius: 0f));
    }

    /// <summary>One dynamic mesh, small enough that 16-bit indices reach all its vertices and an upload stays cheap.</summary>
    private sealed class Chunk : IDisposable
    {
        public const int MaxVertices = 16384;
        private readonly int _maxVertices;
        private readonly int _maxIndices;
        private Mesh _mesh;
        private Vector3[] _placed = [];
        private int[] _slot = [];
        private int _vertices;
        private int _indices;
        private bool _translucent;

        public Chunk(int maxVertices)
        {
            _maxVertices = Math.Clamp(maxVertices, 64, MaxVertices);
            _maxIndices = _maxVertices * 6;
            _mesh = new Mesh { VertexCount = _maxVertices, TriangleCount = _maxIndices / 3 };
            _mesh.Vertices = (float*)MemAlloc((uint)(_maxVertices * 3 * sizeof(float)));
            _mesh.Normals = (float*)MemAlloc((uint)(_maxVertices * 3 * sizeof(float)));
            _mesh.Colors = (byte*)MemAlloc((uint)(_maxVertices * 4));
            _mesh.Indices = (ushort*)MemAlloc((uint)(_maxIndices * sizeof(ushort)));
            UploadMesh(ref _mesh, true);
        }

        public bool Fits(MeshTemplate template) =>
            _vertices + template.Positions.Length <= _maxVertices && _indices + template.Indices.Length <= _maxIndices;

        public void Append(MeshTemplate template, Matrix4x4 model, Matrix4x4 normalMatrix, Raylib_cs.Color color, Vector3 eye)
        {
            _translucent |= color.A < 255;
            var positions = template.Positions;
            if (_placed.Length < positions.Length)
            {
                _placed = new Vector3[positions.Length];
                _slot = new int[positions.Length];
            }
            for (var i = 0; i < positions.Length; i++)
            {
                _placed[i] = Vector3.Transform(positions[i], model);
                _slot[i] = -1;
            }
            // Only the triangles that face the eye, and only the vertices they use: the driver would
            // cull the rest anyway, but only after shading and setting them up on this thread.
            var indices = template.Indices;
            for (var i = 0; i + 2 < indices.Length; i += 3)
            {
                var pa = _placed[indices[i]];
                if (Vector3.Dot(Vector3.Cross(_placed[indices[i + 1]] - pa, _placed[indices[i + 2]] - pa), eye - pa) <= 0f)
                    continue;
                for (var k = 0; k < 3; k++)
                    _mesh.Indices[_indices++] = Place(template, indices[i + k], normalMatrix, color);
            }
        }

        private ushort Place(MeshTemplate template, int index, in Matrix4x4 normalMatrix, Raylib_cs.Color color)
        {
            if (_slot[index] >= 0)
                return (ushort)_slot[index];
            var slot = _vertices++;
            _slot[index] = slot;
            var p = _placed[index];
            var n = Vector3.Normalize(Vector3.TransformNormal(template.Normals[index], normalMatrix));
            var v = slot * 3;
            _mesh.Vertices[v] = p.X;
            _mesh.Vertices[v + 1] = p.Y;
            _mesh.Vertices[v + 2] = p.Z;
            _mesh.Normals[v] = n.X;
            _mesh.Normals[v + 1] = n.Y;
            _mesh.Normals[v + 2] = n.Z;
            var c = slot * 4;
            _mesh.Colors[c] = color.R;
            _mesh.Colors[c + 1] = color.G;
            _mesh.Colors[c + 2] = color.B;
            _mesh.Colors[c + 3] = color.A;
            return (ushort)slot;
        }

        public void Draw(RayMaterial material)
        {
            if (_indices == 0)
                return;
            UpdateMeshBuffer(_mesh, 0, _mesh.Vertices, _vertices * 3 * sizeof(float), 0);
            UpdateMeshBuffer(_mesh, 2, _mesh.Normals, _vertices * 3 * sizeof(float), 0);
            UpdateMeshBuffer(_mesh, 3, _mesh.Colors, _vertices * 4, 0);
            UpdateMeshBuffer(_mesh, 6, _mesh.Indices, _indices * sizeof(ushort), 0);
            var drawn = _mesh;
            drawn.TriangleCount = _indices / 3;
            drawn.VertexCount = _vertices;
            // Opaque shapes skip blending, which costs a read of every pixel they cover.
            if (!_translucent)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableColorBlend();
            }
            DrawMesh(drawn, material, Matrix4x4.Identity);
            if (!_translucent)
                Rlgl.EnableColorBlend();
            _vertices = 0;
            _indices = 0;
            _translucent = false;
        }

        public void Dispose() => UnloadMesh(_mesh);
    }
}
