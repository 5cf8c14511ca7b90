using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Timing;

namespace ConvoyRush.Engine.Hosting;

/// <summary>
/// Runs a world without a window on a manual clock: one call per frame, or many frames of a fixed
/// delta. Everything is synchronous, so a test never sleeps.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <param name="services">The platform services; in-memory ones with seed 1 when null.</param>
    /// <param name="frameDelta">Real seconds of one <see cref="Step()"/>.</param>
    /// <param name="rethrowExceptions">
    /// Whether a failure in game code fails the step (the default, so tests see faults where they
    /// happen); false answers it as the window does.
    /// </param>
    public HeadlessHost(PlatformServices? services = null, float frameDelta = 1f / 60f, bool rethrowExceptions = true)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameDelta);
        World = new World(services ?? PlatformServices.Headless()) { RethrowExceptions = rethrowExceptions };
        FrameDelta = frameDelta;
    }

    public World World { get; }
    public ManualClock Clock { get; } = new();

    /// <summary>Real seconds that one <see cref="Step()"/> advances the clock by.</summary>
    public float FrameDelta { get; set; }

    /// <summary>Runs one frame of <see cref="FrameDelta"/>.</summary>
    public void Step() => Step(FrameDelta);

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds.</summary>
    public void Step(double realDelta)
    {
        Clock.Advance(realDelta);
        World.Step(realDelta);
    }

    public void StepFrames(int frames, double? realDelta = null)
    {
        for (var i = 0; i < frames; i++)
            Step(realDelta ?? FrameDelta);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(double seconds)
    {
        var end = Clock.Seconds + seconds - 1e-9;
        while (Clock.Seconds < end)
            Step(Math.Min(FrameDelta, end + 1e-9 - Clock.Seconds));
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Step();
        }
        return condition();
    }

    public void Dispose() => World.Dispose();
}
