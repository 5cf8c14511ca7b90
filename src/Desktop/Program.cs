using ConvoyRush.Desktop.Backend;
using ConvoyRush.Desktop.NavigationSandbox;
using ConvoyRush.Desktop.Sandbox;
using ConvoyRush.Engine;
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Desktop;
using ConvoyRush.Engine.Raylib;
using ConvoyRush.Game;
using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Flow.Levels;
using ConvoyRush.Studio.Analytics;
using ConvoyRush.Studio.Foundation;
using ConvoyRush.Studio.Gm;

namespace ConvoyRush.Desktop;

internal static class Program
{
    public const string DefaultScene = LevelScene.Name;

    /// <summary>The game's icon, beside the program (the packages install it for the desktop's menu too).</summary>
    public const string IconFileName = "convoy-rush.png";

    /// <summary>The game's version (MAJOR.MINOR, set in Desktop.csproj), as the backend receives it.</summary>
    public static string Version { get; } = DesktopApplicationServices.VersionOf(typeof(Program).Assembly);

    private static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine("Convoy Rush " + Version);
            return 0;
        }

        InputScript? script = null;
        if (options.ScriptPath is { } scriptPath)
        {
            try
            {
                script = InputScript.Load(scriptPath);
            }
            catch (Exception exception) when (exception is FormatException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"--script: {exception.Message}");
                return 2;
            }
        }

        // A recording replays as it was made: its seed, size and options, on its stored values, offline.
        if (script?.Recording is { } recorded)
        {
            if (Replays.Apply(options, recorded, out var replayError) is not { } replay)
            {
                Console.Error.WriteLine($"--script: {replayError}");
                return 2;
            }
            options = replay;
        }

        // Checked before any frame runs, so that a run never ends without the picture it was asked for.
        if (options.ScreenshotPath is { } shot && ScreenshotTarget.ProblemWith(shot) is { } shotProblem)
        {
            Console.Error.WriteLine($"--screenshot: '{EchoedText.Cut(shot)}' cannot be written: {shotProblem}.");
            return 2;
        }

        // The data folder is checked before anything is kept in it: a chosen one that cannot be used is
        // a bad option value; the user's own one still lets the game start, only without keeping progress.
        var dataProblem = UserFolders.ProblemWith(options.DataDir ?? UserFolders.Data());
        if (dataProblem is not null && options.DataDir is not null)
        {
            var named = options.DataDir.Length <= 100 ? options.DataDir : options.DataDir[..100] + "...";
            Console.Error.WriteLine($"--data-dir: the folder '{named}' cannot be used: {dataProblem}.");
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        PlatformServices services;
        var seed = options.Seed ?? Random.Shared.Next();
        try
        {
            services = script?.Recording is { } recording
                ? PlatformServices.Desktop(options.DataDir, seed: seed, keepData: false, preferences: Replays.Preferences(recording), report: false)
                : PlatformServices.Desktop(options.DataDir, seed: seed, keepData: dataProblem is null, designEventCollector: new GmDesignEventCollector());
            // Written whatever the logger's switch, so that any run's random draws can be repeated.
            services.Log.Info($"seed {seed}");
            if (script?.Recording is { Online: true })
                services.Log.Warning("This recording was made online and replays offline: from the backend's first answer on, it can drift from the recorded run.");
            if (dataProblem is not null)
                services.Log.Error($"The data folder {UserFolders.Data()} cannot be used ({dataProblem}); the game starts, but progress will NOT be kept.");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"--data-dir: the data folder cannot be used: {exception.Message}");
            return 2;
        }
        try
        {
            return Run(services, options, script, seed, dataProblem is null);
        }
        finally
        {
            // The analytics services write what is still queued; they may log, so the log closes last.
            (services.EngineAnalytics as IDisposable)?.Dispose();
            (services.OutsideAnalytics as IDisposable)?.Dispose();
            (services.Log as IDisposable)?.Dispose();
        }
    }

    private static int Run(PlatformServices services, DesktopOptions options, InputScript? script, int seed, bool dataUsable)
    {
        using var world = new World(services);
        // Only the game registers; the engine's sandboxes run without a backend.
        var scene = options.Scene ?? DefaultScene;
        using var backend = scene == LevelScene.Name ? GameBackend.Begin(options, services.Log) : null;
        // Read on a worker while the window opens; the level scene checks them against the world's templates.
        var levelFiles = new LevelFiles(services.Resources);
        RegisterScenes(world, options, levelFiles);
        if (!world.Scenes.Contains(scene))
        {
            Console.Error.WriteLine($"--scene: no scene named '{scene}'. Known scenes: {string.Join(", ", world.Scenes.Names)}.");
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        // Kept for the debug panel's "Save replay" too; a run that needs neither records nothing.
        InputRecorder? recorder = null;
        if (options.RecordPath is not null || options.Debug)
        {
            try
            {
                recorder = new InputRecorder(Replays.Header(options, seed, services.Preferences), options.RecordPath,
                    dataUsable ? Path.Combine(UserFolders.Data(options.DataDir), Replays.FolderName) : null, services.Log, services.Dates);
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"--record: '{options.RecordPath}' cannot be written: {exception.Message}");
                return 2;
            }
            world.Recording = recorder;
        }
        using var recording = recorder;
        try
        {
            var host = new WindowHost(world, new WindowOptions
            {
                Title = "Convoy Rush " + Version,
                IconPath = Path.Combine(AppContext.BaseDirectory, IconFileName),
                PrepareScene = scene == LevelScene.Name ? levelFiles.Read : null,
                BuildScene = () => GameBoot.Start(world, scene, backend?.Connect()),
                SceneAssemblies = [typeof(Program).Assembly, typeof(GameBoot).Assembly, typeof(ZolRuntime).Assembly],
                Width = options.Width,
                Height = options.Height,
                FullScreen = options.FullScreen ? true : null,
                TargetFrameRate = options.Fps,
                MaxFrames = options.Frames,
                ScreenshotPath = options.ScreenshotPath,
                FixedFrameTime = options.FrameTime,
                Script = script,
                Recorder = recorder,
            });
            host.Run();
            return ExitAfterQuit(services);
        }
        catch (HostStartupException exception)
        {
            Console.Error.WriteLine($"Convoy Rush could not start: {exception.Message}");
            return 1;
        }
        catch (ScreenshotException exception)
        {
            Console.Error.WriteLine($"--screenshot: {exception.Message}");
            return 1;
        }
        catch (BuildFailedException exception) when (exception.InnerException is LevelChoiceException choice)
        {
            Console.Error.WriteLine($"--level: {choice.Message}");
            return 2;
        }
        catch (BuildFailedException exception)
        {
            // The details (the stack) go to the log file; the player reads what failed and why.
            world.Log.Exception(exception);
            Console.Error.WriteLine(exception.InnerException is LevelFileException levels
                ? $"Convoy Rush could not load its levels: {levels.Message}"
                : $"Convoy Rush stopped: {exception.Message}");
            return 1;
        }
    }

    /// <summary>
    /// 0, or 1 when the save at quit left changes off the disk in a run that keeps its data: the
    /// player hears that this run's progress is not kept. A run that keeps no data said so at start.
    /// </summary>
    private static int ExitAfterQuit(PlatformServices services)
    {
        if (services.Preferences is not FilePreferences { HasUnsavedChanges: true } preferences)
            return 0;
        Console.Error.WriteLine($"Convoy Rush could NOT save the preferences to {preferences.FilePath} at quit: the progress of this run is NOT kept (the log says why).");
        return 1;
    }

    /// <summary>Every scene the app can start in; the game adds its own here.</summary>
    private static void RegisterScenes(World world, DesktopOptions options, LevelFiles levels)
    {
        LevelScene.Register(world, () => new LevelSceneOptions(options.Level, options.Coins, options.Creative, options.Debug, levels));
        world.Scenes.Register(SandboxScene.Name, SandboxScene.Build);
        world.Scenes.Register(NavigationSandboxScene.Name, NavigationSandboxScene.Build);
    }
}
