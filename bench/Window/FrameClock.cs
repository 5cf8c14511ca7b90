using System.Diagnostics;
using ConvoyRush.Engine;
using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Bench.Window;

/// <summary>Times the frames after the warm-up and hands the mean frame time in milliseconds back.</summary>
internal sealed class FrameClock : Component
{
    private readonly Stopwatch _clock = new();

    public int StartFrame { get; set; }
    public int EndFrame { get; set; }
    public Action<double>? Done { get; set; }

    /// <summary>Adds a clock that measures <paramref name="frames"/> frames after <paramref name="warmup"/> and reports their mean.</summary>
    public static void Add(World world, int warmup, int frames, Action<double> measured) =>
        world.CreateObject("Frame Clock").AddComponent<FrameClock>(c =>
        {
            c.StartFrame = warmup + 1;
            c.EndFrame = warmup + frames + 1;
            c.Done = ms => measured(ms / frames);
        });

    protected override void Update()
    {
        var frame = World.Time.FrameCount;
        if (frame == StartFrame)
            _clock.Start();
        else if (frame == EndFrame)
            Done?.Invoke(_clock.Elapsed.TotalMilliseconds);
    }
}
