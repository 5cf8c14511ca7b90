using System.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace ConvoyRush.Bench.Window;

/// <summary>The reference: a bare Raylib-cs window that only clears and presents, opened the same way as the game's.</summary>
internal static class EmptyLoop
{
    public static void Run(int width, int height, int warmup, int frames, Action firstFrame, Action<double> measured)
    {
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(width, height, "Convoy Rush");
        SetTargetFPS(0);
        var clock = new Stopwatch();
        for (var frame = 1; frame <= warmup + frames; frame++)
        {
            if (frame == warmup + 1)
                clock.Start();
            BeginDrawing();
            ClearBackground(Color.Black);
            EndDrawing();
            if (frame == 1)
                firstFrame();
        }
        measured(clock.Elapsed.TotalMilliseconds / frames);
        CloseWindow();
    }
}
