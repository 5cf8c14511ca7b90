using ConvoyRush.Studio.Foundation;
using ConvoyRush.Studio.Foundation.Logging;

namespace ConvoyRush.Studio.Gm;

/// <summary>
/// The graphics quality tuner's side that others see: <see cref="QualitySettingsApplied"/> with a level
/// from 1 (lowest) to 10 (highest), which the controller turns into a render-resolution scale of
/// <see cref="InitialWidth"/> × <see cref="InitialHeight"/>, the 3D view's size when the tuner was made.
/// </summary>
public class ZolGmLiveTune
{
    public ZolGmLiveTune()
    {
        var display = ZolRuntime.World.Render.Display;
        InitialWidth = display.Width;
        InitialHeight = display.Height;
    }

    /// <summary>Raised with the level each time one is applied.</summary>
    public event Action<int>? QualitySettingsApplied;

    public ZolLog Log { get; } = new("ZolGmLiveTune", DebugLevels.Debug);

    public int InitialWidth { get; protected set; }
    public int InitialHeight { get; protected set; }

    /// <summary>Tells the listeners that <paramref name="level"/> is now applied.</summary>
    protected void RaiseQualitySettingsApplied(int level) => QualitySettingsApplied?.Invoke(level);
}
