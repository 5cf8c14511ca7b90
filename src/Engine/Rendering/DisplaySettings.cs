using ConvoyRush.Engine.Core;

namespace ConvoyRush.Engine.Rendering;

/// <summary>
/// What the game asks of the display: frame rate, vertical sync, quality level and resolution. The
/// host applies the requests and reports the size it renders at.
/// </summary>
public sealed class DisplaySettings
{
    private readonly Screen _screen;
    private static readonly string[] DefaultQualityNames = ["Very Low", "Low", "Medium", "High", "Very High", "Ultra"];
    private string[] _qualityNames = DefaultQualityNames;
    private int _qualityLevel = DefaultQualityNames.Length - 1;
    private int _vSyncCount = 1;

    /// <param name="screen">The screen the host reports; a screen of its own when none is given.</param>
    public DisplaySettings(Screen? screen = null) => _screen = screen ?? new Screen();

    /// <summary>Frames per second the host aims for; zero or less means as fast as possible (vertical sync still applies).</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>0 switches vertical sync off; 1 waits for every refresh.</summary>
    public int VSyncCount
    {
        get => _vSyncCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 4);
            _vSyncCount = value;
        }
    }

    public IReadOnlyList<string> QualityNames => _qualityNames;

    /// <summary>Index into <see cref="QualityNames"/>.</summary>
    public int QualityLevel
    {
        get => _qualityLevel;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(value, _qualityNames.Length);
            _qualityLevel = value;
        }
    }

    public string QualityName => _qualityNames[_qualityLevel];

    /// <summary>Replaces the list of quality levels; the level is kept when still in range, else set to the highest.</summary>
    public void SetQualityNames(IReadOnlyList<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        if (names.Count == 0)
            throw new ArgumentException("At least one quality level is needed.", nameof(names));
        _qualityNames = [.. names];
        if (_qualityLevel >= _qualityNames.Length)
            _qualityLevel = _qualityNames.Length - 1;
    }

    /// <summary>Width in pixels that the 3D scene is currently rendered at: the requested one, else the screen's.</summary>
    public int Width => RequestedResolution?.Width ?? _screen.Width;

    /// <summary>Height in pixels that the 3D scene is currently rendered at: the requested one, else the screen's.</summary>
    public int Height => RequestedResolution?.Height ?? _screen.Height;

    /// <summary>The last resolution the game asked for, or null when it never asked.</summary>
    public ResolutionRequest? RequestedResolution { get; private set; }

    /// <summary>Raised when the game asks for a resolution; the host applies it on its next frame.</summary>
    public event Action<ResolutionRequest>? ResolutionRequested;

    /// <summary>Asks the host to render at <paramref name="width"/>×<paramref name="height"/>; the host keeps the window as it is and scales the picture.</summary>
    public void SetResolution(int width, int height, bool fullScreen)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        var request = new ResolutionRequest(width, height, fullScreen);
        RequestedResolution = request;
        ResolutionRequested?.Invoke(request);
    }

    /// <summary>Width in pixels of the area the game is shown in (set by the host).</summary>
    public int ScreenWidth => _screen.Width;

    /// <summary>Height in pixels of the area the game is shown in (set by the host).</summary>
    public int ScreenHeight => _screen.Height;

    /// <summary>How much of the screen's resolution the 3D scene is rendered at: the requested height over the screen height, at most 1.</summary>
    public float RenderScale => RequestedResolution is { } request ? Math.Clamp(request.Height / (float)ScreenHeight, 0.1f, 1f) : 1f;

    /// <summary>Sets the size of the screen (keeping its density); it is also the resolution while no request is in force.</summary>
    public void ReportScreenSize(int width, int height) => _screen.Set(width, height, _screen.Dpi);
}

/// <summary>A resolution the game asked for.</summary>
public readonly record struct ResolutionRequest(int Width, int Height, bool FullScreen);
