using System.Globalization;
using System.Text;
using ConvoyRush.Engine;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Engine.Raylib;
using ConvoyRush.Engine.Resources;
using ConvoyRush.Game;
using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Flow.Levels;
using ConvoyRush.Studio.Foundation;

namespace ConvoyRush.Bench.Window;

/// <summary>
/// A level in the real window host, played by a script that presses once the curtain has lifted and
/// weaves across the road every frame, on a fixed game step so every run plays the same: the largest
/// level alone, or the first level through its finish and game-over screen, whose claim button the
/// script presses, to the next level's start.
/// </summary>
internal static class LevelLoad
{
    public const int Level = 10;
    public const int CycleLevel = 1;
    public const int PressFrame = 60;

    // Level 1 woven at 60 frames a second opens its game-over screen near frame 2020, which takes
    // input by about 2060; after the claim the coins land and the next level is up by about 2350.
    public const int CycleFrames = 2500;
    private const int CycleReleaseFrame = 2080;
    private const int CycleClaimFrame = 2100;

    public static void Run(int width, int height, FramePhases phases, int frames, Action firstFrame) =>
        Run(width, height, phases, frames, firstFrame, Level, Weave(PressFrame, frames));

    /// <summary>The game cycle: level 1 to its game-over screen, the claim, and the next level.</summary>
    public static void RunCycle(int width, int height, FramePhases phases, int frames, Action firstFrame) =>
        Run(width, height, phases, frames, firstFrame, CycleLevel,
            Weave(PressFrame, CycleReleaseFrame) + $"{CycleReleaseFrame} up 540 700\n{CycleClaimFrame} click 540 170\n");

    private static void Run(int width, int height, FramePhases phases, int frames, Action firstFrame, int level, string script)
    {
        ZolRuntime.Reset();
        var log = new MemoryLogSink();
        var resources = new FileResourceStore(Path.Combine(AppContext.BaseDirectory, "assets"), log);
        using var world = new World(PlatformServices.Headless(seed: 7, resources: resources));
        world.Render.Display.VSyncCount = 0;
        // As the game starts: the level files are read while the window opens.
        var levels = new LevelFiles(resources);
        LevelScene.Register(world, () => new LevelSceneOptions(level, Levels: levels));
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
            Script = InputScript.Parse(script, "level bench"),
            FirstFramePresented = firstFrame,
            PresentStarting = phases.PresentStarting,
            Presented = phases.Presented,
            SceneAssemblies = [typeof(GameBoot).Assembly, typeof(ZolRuntime).Assembly],
        }).Run();
    }

    private static string Weave(int pressFrame, int lastFrame)
    {
        var script = new StringBuilder();
        var culture = CultureInfo.InvariantCulture;
        script.Append(culture, $"{pressFrame} down 540 700\n");
        for (var frame = pressFrame + 1; frame < lastFrame; frame++)
        {
            var x = 540.0 + 320.0 * Math.Sin((frame - pressFrame) / 60.0 * 0.9);
            script.Append(culture, $"{frame} move {x:F1} {700 + frame % 2}\n");
        }
        return script.ToString();
    }
}
