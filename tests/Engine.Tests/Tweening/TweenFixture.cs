using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Engine.Tweening;

namespace ConvoyRush.Engine.Tests.Tweening;

/// <summary>A headless world at 10 frames per second, a plain value to tween and a record of callbacks.</summary>
public abstract class TweenFixture : IDisposable
{
    protected TweenFixture()
    {
        Host = new HeadlessHost(frameDelta: 0.1f);
        Host.World.Tweens.DefaultEase = Ease.Linear;
    }

    protected HeadlessHost Host { get; }
    protected World World => Host.World;
    protected TweenManager Tweens => Host.World.Tweens;
    protected MemoryLogSink Log => (MemoryLogSink)Host.World.Log;
    protected List<string> Events { get; } = [];
    protected float Value { get; set; }

    protected Tweener<float> TweenValue(float end, float duration) => Tweens.To(() => Value, v => Value = v, end, duration);

    protected Action Record(string what) => () => Events.Add(what);

    /// <summary>Records <paramref name="what"/> with the clock time in tenths of a second.</summary>
    protected Action Stamp(string what) => () => Events.Add($"{what}@{Math.Round(Host.Clock.Seconds * 10)}");

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
