using System.Numerics;
using Color = ConvoyRush.Engine.Core.Color;
using ConvoyRush.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RayColor = Raylib_cs.Color;
using RayCamera = Raylib_cs.Camera3D;

namespace ConvoyRush.Engine.Raylib;

/// <summary>
/// Draws the world's render model into the current render target: the sky gradient, then every
/// enabled renderer lit, deformation sensors, blend-shape fills, particles and 3D labels, seen from
/// the main camera.
/// </summary>
internal sealed class SceneDrawer : IDisposable
{
    private readonly LitShader _shader;
    private readonly ShapeMeshes _meshes;
    private readonly LabelDrawer _labels;

    public SceneDrawer(FontSet fonts)
    {
        _shader = new LitShader();
        _meshes = new ShapeMeshes(_shader);
        _labels = new LabelDrawer(fonts);
    }

    public void Draw(World world, int width, int height)
    {
        var render = world.Render;
        var camera = render.MainCamera;
        // Clearing also resets the depth buffer, which the 3D pass needs every frame.
        ClearBackground(camera is null || camera.ClearWithSky ? Coordinates.ToRay(render.SkyBottomColor) : Coordinates.ToRay(camera.ClearColor));
        if (camera is null || camera.ClearWithSky)
            DrawRectangleGradientV(0, 0, width, height, Coordinates.ToRay(render.SkyTopColor), Coordinates.ToRay(render.SkyBottomColor));
        if (camera is null)
            return;

        var transform = camera.Transform;
        var position = transform.Position;
        var forward = transform.Forward;
        var up = transform.Up;
        var view = new RayCamera(
            Coordinates.ToGl(position),
            Coordinates.ToGl(position + forward),
            Coordinates.ToGl(up),
            camera.FieldOfView,
            CameraProjection.Perspective);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        BeginMode3D(view);
        DrawRenderers(render);
        DrawSensors(render);
        DrawFills(render);
        DrawParticles(render);
        for (var i = 0; i < render.Labels.Count; i++)
            _labels.Draw(render.Labels[i], transform.Right, up);
        EndMode3D();
    }

    private void DrawRenderers(RenderModel render)
    {
        for (var i = 0; i < render.Renderers.Count; i++)
        {
            var renderer = render.Renderers[i];
            _meshes.Draw(renderer.Shape, renderer.Transform.LocalToWorld, Coordinates.ToRay(renderer.Color));
        }
    }

    private void DrawSensors(RenderModel render)
    {
        for (var i = 0; i < render.Sensors.Count; i++)
        {
            var sensor = render.Sensors[i];
            var scale = sensor.Scale;
            var diameter = sensor.Radius * 2f;
            // A collar around the segment's end, showing as a band where it stands out of the segment:
            // wider with the bulge, shifted with the bend.
            var local = Matrix4x4.CreateScale(diameter * scale.X, diameter * scale.Y, 0.12f * MathF.Max(scale.Z, 0.01f))
                * Matrix4x4.CreateTranslation(sensor.MotionDirection.X * 0.5f, 0f, 0f);
            var color = sensor.SceneObject.GetComponentInParent<MeshRenderer>() is { } owner ? Darker(owner.Color) : new Color(0.2f, 0.2f, 0.25f);
            _meshes.DrawDisc(local * sensor.Transform.LocalToWorld, Coordinates.ToRay(color));
        }
    }

    private void DrawFills(RenderModel render)
    {
        for (var i = 0; i < render.BlendShapes.Count; i++)
        {
            var shapes = render.BlendShapes[i];
            var fill = shapes.Count > 0 ? shapes.GetBlendShapeWeight(0) / 100f : 0f;
            if (fill <= 0f)
                continue;
            // A band rising over the object's box from the bottom, just outside its surface.
            var local = Matrix4x4.CreateScale(1.03f, fill * 1.02f, 1.03f) * Matrix4x4.CreateTranslation(0f, -0.51f + fill * 0.51f, 0f);
            _meshes.Draw(Shape.Cube, local * shapes.Transform.LocalToWorld, Coordinates.ToRay(shapes.FillColor));
        }
    }

    private static void DrawParticles(RenderModel render)
    {
        for (var i = 0; i < render.Particles.Count; i++)
        {
            foreach (ref readonly var p in render.Particles[i].Particles)
            {
                var life = 1f - p.NormalizedAge;
                var size = p.Size * (0.4f + 0.6f * life);
                DrawCube(Coordinates.ToGl(p.Position), size, size, size, Coordinates.ToRay(p.Color, MathF.Min(1f, life * 2f)));
            }
        }
    }

    private static Color Darker(Color c) => new(c.R * 0.7f, c.G * 0.7f, c.B * 0.7f, c.A);

    public void Dispose()
    {
        _meshes.Dispose();
        _shader.Dispose();
    }
}
