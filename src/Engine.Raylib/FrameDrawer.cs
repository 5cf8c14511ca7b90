using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RayColor = Raylib_cs.Color;

namespace ConvoyRush.Engine.Raylib;

/// <summary>
/// Draws one frame into the window's game area: the 3D scene (at the resolution scale the game asks
/// for) and the interface over it, or, while the world holds a frame, the picture kept from when the
/// hold began with the canvases above it drawn live.
/// </summary>
internal sealed class FrameDrawer(World world, SceneDrawer scene, InterfaceDrawer ui) : IDisposable
{
    private RenderTexture2D _target;
    private Texture2D _held;

    /// <summary>The frame, or while the world asks to hold one (<see cref="Rendering.RenderModel.HoldFrameBelow"/>) the held picture.</summary>
    public void Draw(Letterbox box)
    {
        if (world.Render.HoldFrameBelow is not { } order)
        {
            ReleaseHeldFrame();
            DrawScene(box);
            GlFlush.Now();
            ui.Draw(world, box);
            return;
        }
        if (!IsTextureValid(_held))
        {
            DrawScene(box);
            GlFlush.Now();
            ui.Draw(world, box, toOrder: order);
            Rlgl.DrawRenderBatchActive();
            // Read back once, as the hold begins: a copy every frame would cost every frame.
            var image = LoadImageFromScreen();
            _held = LoadTextureFromImage(image);
            UnloadImage(image);
        }
        else
        {
            DrawTexturePro(_held, new Rectangle(0, 0, _held.Width, _held.Height), new Rectangle(0, 0, GetScreenWidth(), GetScreenHeight()), Vector2.Zero, 0f, RayColor.White);
        }
        ui.Draw(world, box, fromOrder: order);
    }

    public void Dispose()
    {
        if (IsRenderTextureValid(_target))
            UnloadRenderTexture(_target);
        ReleaseHeldFrame();
    }

    private void ReleaseHeldFrame()
    {
        if (!IsTextureValid(_held))
            return;
        UnloadTexture(_held);
        _held = default;
    }

    private void DrawScene(Letterbox box)
    {
        var scale = world.Render.Display.RenderScale;
        var pixelScale = GetScreenWidth() > 0 ? GetRenderWidth() / (float)GetScreenWidth() : 1f;
        if (scale >= 1f)
        {
            // Full resolution: straight into the window's game area.
            scene.Draw(world, new Rectangle(box.X, box.Y, box.Width, box.Height), GetRenderWidth(), GetRenderHeight(), pixelScale);
            return;
        }
        // A lower resolution asked for by the game: render small, then scale up into the game area.
        var width = Math.Max(1, (int)(box.Width * scale));
        var height = Math.Max(1, (int)(box.Height * scale));
        if (!IsRenderTextureValid(_target) || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (IsRenderTextureValid(_target))
                UnloadRenderTexture(_target);
            _target = LoadRenderTexture(width, height);
            SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }
        BeginTextureMode(_target);
        ClearBackground(RayColor.Black);
        scene.Draw(world, new Rectangle(0, 0, width, height), width, height, 1f);
        EndTextureMode();
        // Render textures are stored bottom-up; a negative source height flips them.
        DrawTexturePro(_target.Texture, new Rectangle(0, 0, width, -height), new Rectangle(box.X, box.Y, box.Width, box.Height), Vector2.Zero, 0f, RayColor.White);
    }
}
