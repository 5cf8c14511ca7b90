namespace ConvoyRush.Engine.Raylib;

/// <summary>How the window host starts and when it stops. Unset values come from the remembered window state or the engine's settings.</summary>
public sealed class WindowOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public string Title { get; init; } = "Convoy Rush";

    /// <summary>A PNG shown as the window's icon (where the desktop shows one); none when null.</summary>
    public string? IconPath { get; init; }

    /// <summary>Window size in screen units; null uses the remembered size, else 540×960.</summary>
    public int? Width { get; init; }

    public int? Height { get; init; }

    /// <summary>Start as a borderless window over the whole monitor; null uses the remembered state.</summary>
    public bool? FullScreen { get; init; }

    /// <summary>Overrides the engine's target frame rate.</summary>
    public int? TargetFrameRate { get; init; }

    /// <summary>Quit cleanly after this many frames.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Saves a PNG of the last frame here before quitting.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Game seconds per frame instead of the real clock, for repeatable runs.</summary>
    public double? FixedFrameTime { get; init; }

    /// <summary>Pointer and key events to play at given frames; the real mouse is ignored while it runs.</summary>
    public InputScript? Script { get; init; }

    /// <summary>Records the run's input and game time, from the first frame; the host starts it once the window is open.</summary>
    public InputRecorder? Recorder { get; init; }

    /// <summary>Keep the window size and fullscreen state for the next start.</summary>
    public bool RememberWindow { get; init; } = true;

    public string FontDirectory { get; init; } = FontSet.DefaultDirectory;

    /// <summary>
    /// Builds the first scene, on the main thread once the window is open and <see cref="PrepareScene"/>
    /// has finished, before the first frame.
    /// </summary>
    public Action? BuildScene { get; init; }

    /// <summary>
    /// Work for the first scene that touches no world (reading and parsing its files), run on a worker
    /// while the window opens, beside the glyphs and the warming up of the frame code. It may read
    /// resources, whose store logs what it cannot find, so the world's log must take lines from any
    /// thread (the desktop's file log does); anything that needs the world waits for <see cref="BuildScene"/>.
    /// </summary>
    public Action? PrepareScene { get; init; }

    /// <summary>
    /// The assemblies whose code <see cref="BuildScene"/> runs; they are compiled on a worker while
    /// the window opens, so building the scene on the main thread does not wait for the compiler.
    /// </summary>
    public IReadOnlyList<System.Reflection.Assembly> SceneAssemblies { get; init; } = [];

    /// <summary>Called once, right after the first frame has been presented.</summary>
    public Action? FirstFramePresented { get; init; }

    /// <summary>
    /// Called on every frame once all its drawing has been handed to the driver, just before the
    /// buffer swap; with <see cref="Presented"/> it tells the frame's own work from the wait at the swap.
    /// </summary>
    public Action? PresentStarting { get; init; }

    /// <summary>Called on every frame right after the buffer swap has returned.</summary>
    public Action? Presented { get; init; }
}
