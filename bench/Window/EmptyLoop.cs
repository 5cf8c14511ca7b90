using Raylib_cs;
using static Raylib_cs.Raylib;

namespace ConvoyRush.Bench.Window;

/// <summary>A bare Raylib-cs window that only clears and presents, opened the same way as the game's: the driver's fixed cost per frame.</summary>
internal static class EmptyLoop
{
    public static void Run(int width, int height, FramePhases phases, Action firstFrame)
    {
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(width, height, "Convoy Rush");
        SetTargetFPS(0);
        for (var frame = 1; !phases.Done; frame++)
        {
            BeginDrawing();
            ClearBackground(Color.Black);
            Rlgl.DrawRenderBatchActive();
            phases.PresentStarting();
            EndDrawing();
            phases.Presented();
            if (frame == 1)
                firstFrame();
        }
        CloseWindow();
    }
}
