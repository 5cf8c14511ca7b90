using System.Numerics;
using ConvoyRush.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = ConvoyRush.Engine.Core.Color;

namespace ConvoyRush.Engine.Raylib;

/// <summary>
/// Draws the world's render model into a rectangle of the current render target: the sky gradient,
/// then every enabled renderer lit (instanced, one draw call per mesh), deformation sensors,
/// blend-shape fills, particles and 3D labels, seen from the main camera.
/// </summary>
internal sealed unsafe class SceneDrawer : IDisposable
{
    private readonly LitShader _shader;
    private readonly UnlitShader _unlit = new();
    private readonly ShapeMeshes _meshes;
    private readonly ShapeMeshes _effects;
    private readonly LabelDrawer _labels;
    private Matrix4x4 _view;

    public SceneDrawer(FontSet fonts)
    {
        _shader = new LitShader();
        _meshes = new ShapeMeshes(_shader);
        _effects = new ShapeMeshes(_shader, chunkVertices: 4096);
        _labels = new LabelDrawer(fonts);
    }

    /// <summary>
    /// Draws into <paramref name="viewport"/> (pixels, top-left origin) of a target
    /// <paramref name="targetWidth"/>×<paramref name="targetHeight"/> pixels; <paramref name="pixelScale"/>
    /// is the target's pixels per drawing unit (the high-DPI factor on the window, 1 on a texture).
    /// </summary>
    public void Draw(World world, Rectangle viewport, int targetWidth, int targetHeight, float pixelScale)
    {
        var render = world.Render;
        var camera = render.MainCamera;
        var top = camera is null || camera.ClearWithSky ? render.SkyTopColor : camera.ClearColor;
        var bottom = camera is null || camera.ClearWithSky ? render.SkyBottomColor : camera.ClearColor;
        if (camera is null)
        {
            DrawRectangleGradientV((int)viewport.X, (int)viewport.Y, (int)viewport.Width, (int)viewport.Height, Coordinates.ToRay(top), Coordinates.ToRay(bottom));
            return;
        }

        var transform = camera.Transform;
        Begin3D(camera, viewport, targetHeight, pixelScale);
        var width = viewport.Width > 0 ? viewport.Width : 1f;
        var height = viewport.Height > 0 ? viewport.Height : 1f;
        var frustum = new ViewFrustum(transform.Position + camera.ViewOffset, transform.Forward, transform.Right, transform.Up,
            camera.FieldOfView, width / height, camera.NearClip, camera.FarClip);
        var eye = Coordinates.ToGl(transform.Position + camera.ViewOffset);
        _meshes.SetEye(eye);
        DrawRenderers(render, frustum, height);
        DrawSensors(render, frustum, height);
        DrawFills(render);
        _meshes.Flush();
        DrawSky(top, bottom);
        _effects.SetEye(eye);
        DrawParticles(render, frustum);
        _effects.Flush();
        for (var i = 0; i < render.Labels.Count; i++)
        {
            var label = render.Labels[i];
            var labelScale = label.Transform.LossyScale;
            var extent = label.Size * MathF.Max(1, label.Text.Length) * MathF.Max(labelScale.X, MathF.Max(labelScale.Y, labelScale.Z));
            if (frustum.MaySee(label.Transform.Position, extent))
                _labels.Draw(label, transform.Right, transform.Up);
        }
        End3D(targetWidth, targetHeight, pixelScale);
    }

    /// <summary>
    /// The sky as a screen-filling gradient at the far plane, drawn after the opaque shapes so the depth
    /// test skips every pixel they already cover.
    /// </summary>
    private void DrawSky(Color top, Color bottom)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // Pushing the model-view matrix would switch rlgl to its transform matrix, so load and restore it instead.
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        var t = Coordinates.ToRay(top);
        var b = Coordinates.ToRay(bottom);
        const float far = 0.99999f;
        BeginShaderMode(_unlit.Shader);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(t.R, t.G, t.B, 255);
        Rlgl.Vertex3f(-1f, 1f, far);
        Rlgl.Color4ub(b.R, b.G, b.B, 255);
        Rlgl.Vertex3f(-1f, -1f, far);
        Rlgl.Vertex3f(1f, -1f, far);
        Rlgl.Color4ub(t.R, t.G, t.B, 255);
        Rlgl.Vertex3f(1f, 1f, far);
        Rlgl.End();
        EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();
        var view = _view;
        Rlgl.MultMatrixf(&view.M11);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    /// <summary>What BeginMode3D does, but for a viewport that need not cover the target, with the camera's own clip planes.</summary>
    private void Begin3D(Engine.Rendering.Camera camera, Rectangle viewport, int targetHeight, float pixelScale)
    {
        Rlgl.DrawRenderBatchActive();
        var x = (int)(viewport.X * pixelScale);
        var width = Math.Max(1, (int)(viewport.Width * pixelScale));
        var height = Math.Max(1, (int)(viewport.Height * pixelScale));
        var y = targetHeight - (int)(viewport.Y * pixelScale) - height;
        Rlgl.Viewport(x, y, width, height);

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        var projection = Perspective(camera.FieldOfView, width / (float)height, camera.NearClip, camera.FarClip);
        Rlgl.MultMatrixf(&projection.M11);

        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var transform = camera.Transform;
        var position = transform.Position + camera.ViewOffset;
        var eye = Coordinates.ToGl(position);
        var view = Matrix4x4.CreateLookAt(eye, Coordinates.ToGl(position + transform.Forward), Coordinates.ToGl(transform.Up));
        // A row-vector System.Numerics matrix laid out in memory is the column-major GL matrix.
        Rlgl.MultMatrixf(&view.M11);
        _view = view;
        Rlgl.EnableDepthTest();
    }

    private static void End3D(int targetWidth, int targetHeight, float pixelScale)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        if (pixelScale != 1f)
        {
            var scale = Matrix4x4.CreateScale(pixelScale, pixelScale, 1f);
            Rlgl.MultMatrixf(&scale.M11);
        }
        Rlgl.Viewport(0, 0, targetWidth, targetHeight);
        Rlgl.DisableDepthTest();
    }

    /// <summary>A GL perspective projection (depth −1..1), column-major, as raylib builds it.</summary>
    private static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    /// <summary>Round shapes smaller than these many pixels on screen are drawn with fewer facets.</summary>
    private const float CoarseBelowPixels = 60f;
    private const float TinyBelowPixels = 24f;

    private static ShapeMeshes.Detail DetailFor(float pixels) =>
        pixels < TinyBelowPixels ? ShapeMeshes.Detail.Tiny
        : pixels < CoarseBelowPixels ? ShapeMeshes.Detail.Coarse
        : ShapeMeshes.Detail.Full;

    private void DrawRenderers(RenderModel render, in ViewFrustum frustum, float viewHeight)
    {
        for (var i = 0; i < render.Renderers.Count; i++)
        {
            var renderer = render.Renderers[i];
            var placement = renderer.Transform.LocalToWorld;
            var radius = ViewFrustum.BoundingRadius(placement, renderer.Shape == Shape.Capsule);
            if (!frustum.MaySee(placement.Translation, radius))
                continue;
            var detail = DetailFor(frustum.ProjectedHeight(placement.Translation, radius, viewHeight));
            _meshes.Add(renderer.Shape, placement, renderer.Color, detail);
        }
    }

    private void DrawSensors(RenderModel render, in ViewFrustum frustum, float viewHeight)
    {
        for (var i = 0; i < render.Sensors.Count; i++)
        {
            var sensor = render.Sensors[i];
            var scale = sensor.Scale;
            var diameter = sensor.Radius * 2f;
            var reach = diameter * MathF.Max(scale.X, scale.Y) + MathF.Abs(sensor.MotionDirection.X);
            if (!frustum.MaySee(sensor.Transform.Position, reach))
                continue;
            var detail = DetailFor(frustum.ProjectedHeight(sensor.Transform.Position, reach, viewHeight));
            // A collar around the segment's end, showing as a band where it stands out of the segment:
            // wider with the bulge, shifted with the bend.
            var local = Matrix4x4.CreateScale(diameter * scale.X, diameter * scale.Y, 0.12f * MathF.Max(scale.Z, 0.01f))
                * Matrix4x4.CreateTranslation(sensor.MotionDirection.X * 0.5f, 0f, 0f);
            var color = sensor.SceneObject.GetComponentInParent<MeshRenderer>() is { } owner ? Darker(owner.Color) : new Color(0.2f, 0.2f, 0.25f);
            _meshes.AddDisc(local * sensor.Transform.LocalToWorld, color, detail);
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
            _meshes.Add(Shape.Cube, local * shapes.Transform.LocalToWorld, shapes.FillColor);
        }
    }

    /// <summary>Each particle a small cube, shrinking and fading over its life.</summary>
    private void DrawParticles(RenderModel render, in ViewFrustum frustum)
    {
        for (var i = 0; i < render.Particles.Count; i++)
        {
            foreach (ref readonly var p in render.Particles[i].Particles)
            {
                var life = 1f - p.NormalizedAge;
                var size = p.Size * (0.4f + 0.6f * life);
                if (!frustum.MaySee(p.Position, size))
                    continue;
                var placement = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(p.Position);
                _effects.Add(Shape.Cube, placement, p.Color with { A = p.Color.A * MathF.Min(1f, life * 2f) });
            }
        }
    }

    private static Color Darker(Color c) => new(c.R * 0.7f, c.G * 0.7f, c.B * 0.7f, c.A);

    public void Dispose()
    {
        _meshes.Dispose();
        _effects.Dispose();
        _shader.Dispose();
        _unlit.Dispose();
    }
}
