using System.Diagnostics;
using System.Numerics;
using ConvoyRush.Engine.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RayColor = Raylib_cs.Color;

namespace ConvoyRush.Engine.Raylib;

/// <summary>
/// Runs a world in a native window: the real clock, the frame loop, drawing the 3D scene and the
/// interface, sound, mouse and keyboard input, focus and minimise notifications, fullscreen, and the
/// remembered window state. This is the only place that reads the real clock.
/// </summary>
public sealed class WindowHost
{
    /// <summary>Frame rate while minimised: enough for timers and reports to go on.</summary>
    public const int MinimisedFrameRate = 10;

    private const string WidthKey = "DesktopWindowWidth";
    private const string HeightKey = "DesktopWindowHeight";
    private const string FullScreenKey = "DesktopWindowFullScreen";

    private readonly World _world;
    private readonly WindowOptions _options;
    private int _appliedFps = int.MinValue;
    private int _appliedVSync = -1;
    private bool _focused = true;
    private bool _minimised;
    private int _windowedWidth;
    private int _windowedHeight;
    private RenderTexture2D _target;
    private Texture2D _held;
    private string? _screenshotFailure;

    public WindowHost(World world, WindowOptions options)
    {
        _world = world;
        _options = options;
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
            _world.Interface.TextMeasurer = new FontMeasurer(fonts);
            var input = new WindowInput(_world, _options.Script, _options.Recorder);
            using var audio = WindowAudio.Open(_world.Log);
            _world.Audio.Output = audio;
            _options.Recorder?.Start(GetScreenWidth(), GetScreenHeight());
            try
            {
                Loop(scene, ui, input);
            }
            catch (BuildFailedException)
            {
                // The run ends here, but what the player has earned so far is still written.
                _world.NotifyQuit();
                throw;
            }
            SaveWindowState();
            _world.NotifyQuit();
            if (_screenshotFailure is { } failure)
                throw new ScreenshotException(failure);
        }
        finally
        {
            if (IsRenderTextureValid(_target))
                UnloadRenderTexture(_target);
            ReleaseHeldFrame();
            CloseWindow();
        }
    }

    private void OpenWindow()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new HostStartupException("No display to open the window on: DISPLAY is not set.");
        var prefs = _world.Preferences;
        var width = _options.Width ?? prefs.ReadInt(WidthKey, WindowOptions.DefaultWidth, _world.Log);
        var height = _options.Height ?? prefs.ReadInt(HeightKey, WindowOptions.DefaultHeight, _world.Log);
        if (width < 64 || height < 64 || width > 16384 || height > 16384)
            (width, height) = (WindowOptions.DefaultWidth, WindowOptions.DefaultHeight);
        // Sized to the screen before the window exists: a window larger than the screen costs its
        // full size in memory and drawing, and nobody can see it.
        using var x11 = X11Display.InUse ? X11Display.Connect() : null;
        if (x11 is not null)
            (width, height) = WindowSize.Fit(width, height, x11.UsableArea());
        var fullScreen = _options.FullScreen ?? prefs.ReadInt(FullScreenKey, 0, _world.Log) == 1;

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
        // The monitor the window opened on can be smaller than the whole screen.
        var (fitWidth, fitHeight) = FitToMonitor(width, height);
        if (fitWidth != width || fitHeight != height)
            SetWindowSize(fitWidth, fitHeight);
        _windowedWidth = fitWidth;
        _windowedHeight = fitHeight;
        _appliedVSync = _world.Render.Display.VSyncCount > 0 ? 1 : 0;
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(135, 240);
        SetIcon();
        if (fullScreen)
            ToggleFullScreen();
    }

    private void SetIcon()
    {
        if (_options.IconPath is not { } path)
            return;
        var image = File.Exists(path) ? LoadImage(path) : default;
        if (!IsImageValid(image))
        {
            _world.Log.Warning($"The window icon {path} could not be loaded; the window has the desktop's default icon.");
            return;
        }
        // The window takes 32-bit RGBA pixels only.
        ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        SetWindowIcon(image);
        UnloadImage(image);
    }

    private void Loop(SceneDrawer scene, InterfaceDrawer ui, WindowInput input)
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

            HandleWindowEvents();
            ApplyDisplaySettings();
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
            DrawHeldOrLive(scene, ui, box);
            var lastFrame = _options.MaxFrames is { } max && FrameCount + 1 >= max;
            var closing = lastFrame || WindowShouldClose() || _world.Services.Application.QuitRequested;
            if (closing && _options.ScreenshotPath is { } path)
                SaveScreenshot(path);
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

    /// <summary>
    /// The frame, or while the world asks to hold one (<see cref="Rendering.RenderModel.HoldFrameBelow"/>)
    /// the picture under that order as it was drawn when the hold began, with the canvases above drawn live.
    /// </summary>
    private void DrawHeldOrLive(SceneDrawer scene, InterfaceDrawer ui, Letterbox box)
    {
        if (_world.Render.HoldFrameBelow is not { } order)
        {
            ReleaseHeldFrame();
            DrawScene(scene, box);
            GlFlush.Now();
            ui.Draw(_world, box);
            return;
        }
        if (!IsTextureValid(_held))
        {
            DrawScene(scene, box);
            GlFlush.Now();
            ui.Draw(_world, box, toOrder: order);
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
        ui.Draw(_world, box, fromOrder: order);
    }

    private void ReleaseHeldFrame()
    {
        if (!IsTextureValid(_held))
            return;
        UnloadTexture(_held);
        _held = default;
    }

    private void DrawScene(SceneDrawer scene, Letterbox box)
    {
        var scale = _world.Render.Display.RenderScale;
        var pixelScale = GetScreenWidth() > 0 ? GetRenderWidth() / (float)GetScreenWidth() : 1f;
        if (scale >= 1f)
        {
            // Full resolution: straight into the window's game area.
            scene.Draw(_world, new Rectangle(box.X, box.Y, box.Width, box.Height), GetRenderWidth(), GetRenderHeight(), pixelScale);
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
        scene.Draw(_world, new Rectangle(0, 0, width, height), width, height, 1f);
        EndTextureMode();
        // Render textures are stored bottom-up; a negative source height flips them.
        DrawTexturePro(_target.Texture, new Rectangle(0, 0, width, -height), new Rectangle(box.X, box.Y, box.Width, box.Height), Vector2.Zero, 0f, RayColor.White);
    }

    private void HandleWindowEvents()
    {
        var altEnter = (IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt)) && IsKeyPressed(KeyboardKey.Enter);
        if (IsKeyPressed(KeyboardKey.F11) || altEnter)
            ToggleFullScreen();

        var minimised = IsWindowMinimized();
        if (minimised != _minimised)
        {
            _minimised = minimised;
            _world.Log.Info(minimised ? "Window minimised: the game pauses." : "Window restored: the game resumes.");
            _world.NotifyPause(minimised);
            _appliedFps = int.MinValue;
        }
        var focused = IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            _world.Log.Info(focused ? "Window focused." : "Window lost focus.");
            _world.NotifyFocus(focused);
        }
    }

    private void ApplyDisplaySettings()
    {
        var display = _world.Render.Display;
        var fps = _minimised ? MinimisedFrameRate : _options.TargetFrameRate ?? display.TargetFrameRate;
        if (fps != _appliedFps)
        {
            SetTargetFPS(Math.Max(0, fps));
            _appliedFps = fps;
        }
        var vsync = display.VSyncCount > 0 ? 1 : 0;
        if (vsync != _appliedVSync)
        {
            if (vsync == 1)
                SetWindowState(ConfigFlags.VSyncHint);
            else
                ClearWindowState(ConfigFlags.VSyncHint);
            _appliedVSync = vsync;
        }
    }

    /// <summary>Borderless window over the whole monitor, not a change of video mode.</summary>
    private void ToggleFullScreen()
    {
        if (!IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            _windowedWidth = GetScreenWidth();
            _windowedHeight = GetScreenHeight();
        }
        ToggleBorderlessWindowed();
    }

    private void SaveWindowState()
    {
        if (!_options.RememberWindow)
            return;
        var fullScreen = IsWindowState(ConfigFlags.BorderlessWindowMode);
        var prefs = _world.Preferences;
        var (width, height) = fullScreen ? (_windowedWidth, _windowedHeight) : FitToMonitor(GetScreenWidth(), GetScreenHeight());
        prefs.SetInt(WidthKey, width);
        prefs.SetInt(HeightKey, height);
        prefs.SetInt(FullScreenKey, fullScreen ? 1 : 0);
    }

    private static (int Width, int Height) FitToMonitor(int width, int height)
    {
        var monitor = GetCurrentMonitor();
        return WindowSize.Fit(width, height, (GetMonitorWidth(monitor), GetMonitorHeight(monitor)));
    }

    /// <summary>The X server is gone: nothing can be shown or read any more, so say so, keep what the player has, and end.</summary>
    private void OnDisplayLost()
    {
        const string message = "The display went away, so the game ends.";
        Console.Error.WriteLine($"Convoy Rush stopped: {message}");
        _world.Log.Error(message);
        _world.NotifyQuit();
    }

    /// <summary>Writes the frame as a PNG; a failure is logged here and ends the run with an error once the game has quit.</summary>
    private unsafe void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        byte* png = null;
        try
        {
            var size = 0;
            fixed (byte* type = ".png\0"u8)
                png = ExportImageToMemory(image, (sbyte*)type, &size);
            if (png is null || size <= 0)
                throw new IOException("the frame could not be encoded as a PNG");
            // Written here rather than by raylib, which reports some failed writes as saved.
            var directory = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(directory))
                Directory.CreateDirectory(directory);
            using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
            file.Write(new ReadOnlySpan<byte>(png, size));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _screenshotFailure = $"The screenshot could not be written to '{path}': {exception.Message.TrimEnd('.')}.";
            _world.Log.Error(_screenshotFailure);
        }
        finally
        {
            if (png is not null)
                MemFree(png);
            UnloadImage(image);
        }
    }

}
