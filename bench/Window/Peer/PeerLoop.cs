using Raylib_cs;
using static Raylib_cs.Raylib;

namespace ConvoyRush.Bench.Window.Peer;

/// <summary>
/// The peer: the sandbox's content in a plain Raylib-cs program, opened and timed like the sandbox
/// (same window, vertical sync off, a fixed 1/60 s step so both play the same frames, the finger held
/// from the second frame as the sandbox's script does).
/// </summary>
internal static class PeerLoop
{
    private const float Step = 1f / 60f;

    public static void Run(int width, int height, FramePhases phases, Action firstFrame, string? screenshot)
    {
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(width, height, "Convoy Rush");
        SetTargetFPS(0);
        SetExitKey(KeyboardKey.Null);
        var top = new Color(51, 115, 217, 255);
        var bottom = new Color(230, 191, 140, 255);
        using (var fonts = new PeerFonts(Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts")))
        {
            var scene = new PeerScene(fonts);
            var ui = new PeerInterface(fonts);
            for (var frame = 1; !phases.Done; frame++)
            {
                scene.Step(frame == 1 ? 0f : Step, held: frame >= 2);
                ui.Update();
                BeginDrawing();
                ClearBackground(Color.Black);
                DrawRectangleGradientV(0, 0, GetScreenWidth(), GetScreenHeight(), top, bottom);
                BeginMode3D(scene.Camera);
                scene.Draw();
                EndMode3D();
                ui.Draw();
                Rlgl.DrawRenderBatchActive();
                if (phases.Done is false && screenshot is not null && frame == 240)
                    TakeScreenshotTo(screenshot);
                phases.PresentStarting();
                EndDrawing();
                phases.Presented();
                if (frame == 1)
                    firstFrame();
            }
        }
        CloseWindow();
    }

    private static void TakeScreenshotTo(string path)
    {
        var image = LoadImageFromScreen();
        ExportImage(image, path);
        UnloadImage(image);
    }
}
