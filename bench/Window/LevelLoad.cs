using System.Globalization;
using System.Text;
using ConvoyRush.Engine;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Raylib;
using ConvoyRush.Engine.Resources;
using ConvoyRush.Game;
using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Flow.Levels;
using ConvoyRush.Studio.Foundation;

namespace ConvoyRush.Bench.Window;

/// <summary>
/// The largest level in the real window host, played by a script that presses once the curtain has
/// lifted and weaves across the road every frame, on a fixed game step so every run plays the same.
/// </summary>
internal static class LevelLoad
{
    public const int Level = 10;
    public const int PressFrame = 60;

    public static void Run(int width, int height, FramePhases phases, int frames, Action firstFrame)
    {
        ZolRuntime.Reset();
        var log = new MemoryLogSink();
        var resources = new FileResourceStore(Path.Combine(AppContext.BaseDirectory, "assets"), log);
        using var world = new World(PlatformServices.Headless(seed: 7, resources: resources));
        world.Render.Display.VSyncCount = 0;
        // As the game starts: the level files are read while the window opens.
        var levels = new LevelFiles(resources);
        LevelScene.Register(world, () => new LevelSceneOptions(Level, Levels: levels));
        new WindowHost(world, new WindowOptions
        {
            PrepareScene = levels.Read,
            BuildScene = () => GameBoot.Start(world, LevelScene.Name),
            Width = width,
            Height = height,
            TargetFrameRate = 0,
            MaxFrames = frames,
            RememberWindow = false,
            FixedFrameTime = 1.0 / 60.0,
            Script = InputScript.Parse(Weave(frames), "level bench"),
            FirstFramePresented = firstFrame,
            PresentStarting = phases.PresentStarting,
            Presented = phases.Presented,
            SceneAssemblies = [typeof(GameBoot).Assembly, typeof(ZolRuntime).Assembly],
        }).Run();
    }

    private static string Weave(int lastFrame)
    {
        var script = new StringBuilder();
        var culture = CultureInfo.InvariantCulture;
        script.Append(culture, $"{PressFrame} down 540 700\n");
        for (var frame = PressFrame + 1; frame <= lastFrame; frame++)
        {
            var x = 540.0 + 320.0 * Math.Sin((frame - PressFrame) / 60.0 * 0.9);
            script.Append(culture, $"{frame} move {x:F1} {700 + frame % 2}\n");
        }
        return script.ToString();
    }
}
