using System.Diagnostics;
using ConvoyRush.Engine.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RayColor = Raylib_cs.Color;

namespace ConvoyRush.Engine.Raylib;

/// <summary>
/// Runs a world in a native window: opens it, then runs the frame loop on the real clock (the only
/// place that reads it) until the window closes, the game quits or the frame limit is reached. The
/// loop's parts live beside it: the window's size and fullscreen switch (<see cref="WindowState"/>),
/// minimise, focus and frame rate (<see cref="WindowEvents"/>), drawing a frame (<see cref="FrameDrawer"/>),
/// input (<see cref="WindowInput"/>), sound (<see cref="WindowAudio"/>) and the screenshot.
/// </summary>
public sealed class WindowHost
{
    /// <summary>Frame rate while minimised: enough for timers and reports to go on.</summary>
    public const int MinimisedFrameRate = 10;

    private readonly World _world;
    private readonly WindowOptions _options;
    private readonly WindowState _state;
    private readonly WindowEvents _events;
    private string? _screenshotFailure;

    public WindowHost(World world, WindowOptions options)
    {
        _world = world;
        _options = options;
        _state = new WindowState(world, options);
        _events = new WindowEvents(world, options, _state);
    }

    /// <summary>Frames presented so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Opens the window and runs until it is closed, the game quits or the frame limit is reached.</summary>
    public void Run()
    {
        // Glyphs are rasterised, and the first scene's files read, while the window and its graphics context come up.
        var glyphs = FontSet.Prepare(_options.FontDirectory);
        var prepared = _options.PrepareScene is { } prepare ? Task.Run(prepare) : Task.CompletedTask;
        // What every frame runs: the host, and the engine's frame loop, scene, drawing model and input.
        // The namespaces are named by a type of each, so a rename moves the warm-up with it.
        JitWarmUp.Start([typeof(WindowHost).Assembly, typeof(World).Assembly],
            [typeof(WindowHost), typeof(Engine.Scenes.Scene), typeof(Engine.Rendering.Camera), typeof(Engine.Interface.Canvas),
             typeof(Engine.Input.InputSystem), typeof(Engine.Tweening.Tween), typeof(Engine.Physics.Collider), typeof(Engine.Timing.GameTime),
             typeof(Engine.Routines.Routine)]);
        // And what builds the first scene, which runs on the main thread once the window is open.
        if (_options.SceneAssemblies.Count > 0)
            JitWarmUp.Start([.. _options.SceneAssemblies]);
        OpenWindow();
        try
        {
            prepared.GetAwaiter().GetResult();
            _options.BuildScene?.Invoke();
            using var fonts = FontSet.Upload(glyphs.GetAwaiter().GetResult());
            using var scene = new SceneDrawer(fonts);
            using var ui = new InterfaceDrawer(fonts);
            using var frame = new FrameDrawer(_world, scene, ui);
            _world.Interface.TextMeasurer = new FontMeasurer(fonts);
            var input = new WindowInput(_world, _options.Script, _options.Recorder);
            using var audio = WindowAudio.Open(_world.Log);
            _world.Audio.Output = audio;
            _options.Recorder?.Start(GetScreenWidth(), GetScreenHeight());
            try
            {
                Loop(frame, input);
            }
            catch (BuildFailedException)
            {
                // The run ends here, but what the player has earned so far is still written.
                _world.NotifyQuit();
                throw;
            }
            _state.Save();
            _world.NotifyQuit();
            if (_screenshotFailure is { } failure)
                throw new ScreenshotException(failure);
        }
        finally
        {
            CloseWindow();
        }
    }

    private void OpenWindow()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new HostStartupException("No display to open the window on: DISPLAY is not set.");
        // Sized to the screen before the window exists: a window larger than the screen costs its
        // full size in memory and drawing, and nobody can see it.
        using var x11 = X11Display.InUse ? X11Display.Connect() : null;
        var (width, height, fullScreen) = _state.ToOpen(x11?.UsableArea());

        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (_world.Render.Display.VSyncCount > 0)
            flags |= ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(width, height, _options.Title);
        if (!IsWindowReady())
            throw new HostStartupException($"The window could not be opened on display '{Environment.GetEnvironmentVariable("DISPLAY")}' (no OpenGL 3.3 context).");
        if (x11 is not null)
            X11Display.OnConnectionLost(OnDisplayLost);
        _events.Opened(vsync: _world.Render.Display.VSyncCount > 0);
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(135, 240);
        WindowIcon.Set(_options.IconPath, _world.Log);
        _state.Opened(width, height, fullScreen);
    }

    private void Loop(FrameDrawer frameDrawer, WindowInput input)
    {
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        while (true)
        {
            var now = clock.Elapsed.TotalSeconds;
            var frame = FrameCount + 1;
            // A recording's time steps replay the clock of the run it was made in.
            var delta = _options.Script?.TimeStepAt(frame) ?? _options.FixedFrameTime ?? (FrameCount == 0 ? 0.0 : now - last);
            last = now;

            _events.Poll();
            _events.ApplyDisplaySettings();
            var box = Letterbox.Fit(GetScreenWidth(), GetScreenHeight());
            input.Collect(box, frame);
            if (_options.Recorder is { } recorder)
            {
                recorder.Time(frame, delta);
                recorder.Flush();
            }

            _world.Update(delta);
            input.ApplyCursorVisibility();

            BeginDrawing();
            ClearBackground(RayColor.Black);
            frameDrawer.Draw(box);
            var lastFrame = _options.MaxFrames is { } max && FrameCount + 1 >= max;
            var closing = lastFrame || WindowShouldClose() || _world.Services.Application.QuitRequested;
            if (closing && _options.ScreenshotPath is { } path && Screenshot.Save(path) is { } failure)
            {
                // Logged now; the run ends with it as an error once the game has quit.
                _screenshotFailure = failure;
                _world.Log.Error(failure);
            }
            Rlgl.DrawRenderBatchActive();
            _options.PresentStarting?.Invoke();
            EndDrawing();
            _options.Presented?.Invoke();
            FrameCount++;
            if (FrameCount == 1)
                _options.FirstFramePresented?.Invoke();

            _world.EndFrame();
            if (closing)
                return;
        }
    }

    /// <summary>The X server is gone: nothing can be shown or read any more, so say so, keep what the player has, and end.</summary>
    private void OnDisplayLost()
    {
        const string message = "The display went away, so the game ends.";
        Console.Error.WriteLine($"Convoy Rush stopped: {message}");
        _world.Log.Error(message);
        _world.NotifyQuit();
    }
}
