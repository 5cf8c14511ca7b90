/*
 * Measures what a crowded scene costs per frame against an empty one. Each case gets its own host,
 * which is populated if asked, warmed up and timed through FrameFigures, then disposed before the
 * next. The busy figures alone decide the result; the ratio to the empty frame is only printed.
 */
using System.Collections;
using System.Numerics;
using ConvoyRush.Engine;
using ConvoyRush.Engine.Hosting;
using ConvoyRush.Engine.Routines;
using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Bench;

/// <summary>
/// A busy headless scene: 300 per-frame components, 200 trigger colliders (half of them moving),
/// 100 live tweens and 50 routines, against an empty headless frame in the same run.
/// </summary>
internal static class EngineBenchmark
{
    private const int Warmup = 2_000;
    private const int Frames = 10_000;

    public static bool Run()
    {
        var empty = Measure(populate: false);
        var busy = Measure(populate: true);
        var ratio = busy.MicrosecondsPerFrame / empty.MicrosecondsPerFrame;
        Console.WriteLine("engine: busy headless frame (300 components, 200 colliders, 100 tweens, 50 routines)");
        Console.WriteLine($"  empty frame      {empty.MicrosecondsPerFrame,8:F2} us, {empty.BytesPerFrame,6:F1} B/frame");
        Console.WriteLine($"  busy frame       {busy.MicrosecondsPerFrame,8:F2} us, {busy.BytesPerFrame,6:F3} B/frame");
        Console.WriteLine($"  ratio busy/empty {ratio,8:F1}x");
        // The byte test is exact: a single 24-byte object over 10,000 frames gives 0.0024 B/frame,
        // which prints as 0.002 and still misses the target.
        var pass = busy.MicrosecondsPerFrame <= 100 && busy.BytesPerFrame == 0;
        Console.WriteLine($"  target <= 100 us and 0 B/frame: {(pass ? "met" : "NOT met")}");
        return pass;
    }

    private static FrameFigures Measure(bool populate)
    {
        using var host = new HeadlessHost(frameDelta: 1f / 60f);
        if (populate)
            Populate(host.World);
        return FrameFigures.Measure(host, Warmup, Frames);
    }

    private static void Populate(World world)
    {
        // Everything is created before the warm-up, so the cost of building the scene stays out of
        // the figures.
        for (var i = 0; i < 300; i++)
            world.CreateObject("spinner").AddComponent<Spinner>();
        BenchScene.AddColliders(world);
        BenchScene.AddTweens(world);
        var host = world.CreateObject("routines").AddComponent<RoutineHost>();
        for (var i = 0; i < 50; i++)
            host.StartRoutine(host.Tick(i));
    }

    private sealed class Spinner : Component
    {
        protected override void Update() => Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, World.Time.DeltaTime);
    }

    private sealed class RoutineHost : Component
    {
        /// <summary>
        /// One wait shared by the routines, so that yielding it makes no new one in the measured
        /// frames.
        /// </summary>
        private static readonly WaitSeconds Short = new(0.05f);
        public int Ticks { get; private set; }

        public IEnumerator Tick(int phase)
        {
            while (true)
            {
                Ticks++;
                // Even phases yield null and odd ones the 0.05 s wait, so 25 of the 50 routines
                // take each path.
                yield return (phase & 1) == 0 ? null : Short;
            }
        }
    }
}
