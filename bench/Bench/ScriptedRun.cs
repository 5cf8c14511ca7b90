using System.Numerics;
using ConvoyRush.Engine.Hosting;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Engine.Resources;
using ConvoyRush.Game;
using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Gameplay.Finish;
using ConvoyRush.Studio.Foundation;

namespace ConvoyRush.Bench;

/// <summary>
/// The largest shipped level played headless by a scripted player who holds the finger down and
/// weaves across the road until the finish, in a fresh world: the run the gameplay and recording
/// benchmarks measure. Each benchmark steps the frames itself, measuring what it measures around them.
/// </summary>
internal sealed class ScriptedRun : IDisposable
{
    public const string LargestLevel = "10";
    public const float FrameDelta = 1f / 60f;
    public const int Seed = 3;

    // The press and the first drag start keyed routines, whose instances are made for them; the
    // allocation target is for the frames after that first second of play.
    public const int SteadyFrom = 60;

    private const int MaxFrames = 20_000;

    private bool _finished;
    private bool _listening;

    /// <summary>Starts the level in a fresh world and lets it run for half a second, the finger up.</summary>
    public ScriptedRun()
    {
        ZolRuntime.Reset();
        var resources = new FileResourceStore(Path.Combine(AppContext.BaseDirectory, "assets"), new MemoryLogSink());
        Host = new HeadlessHost(PlatformServices.Headless(seed: Seed, resources: resources), FrameDelta);
        LevelScene.Register(Host.World, () => new LevelSceneOptions(Level: int.Parse(LargestLevel, System.Globalization.CultureInfo.InvariantCulture)));
        GameBoot.Start(Host.World, LevelScene.Name);
        var list = Host.World.FindObjectOfType<InGameController>()!;
        Host.StepUntil(() => list.CurrentLevel is not null, 600);
        Host.StepSeconds(0.5);
    }

    public HeadlessHost Host { get; }

    /// <summary>Where the finger is: the press, then the last move of the weave.</summary>
    public Vector2 Pointer { get; private set; }

    /// <summary>Queues the press that starts the run; the caller steps the frame that takes it.</summary>
    public void Press()
    {
        FinishController.LevelFinishReached += OnFinished;
        _listening = true;
        Pointer = new Vector2(540f, 700f);
        Host.World.Input.QueuePointerDown(Pointer);
    }

    /// <summary>
    /// Queues the weave's move for <paramref name="frame"/> (counted from the first after the press):
    /// a slow sine across most of the corridor, one small pointer step per frame. False, and nothing
    /// queued, once the finish was reached or the run has gone on for <see cref="MaxFrames"/> frames.
    /// </summary>
    public bool Move(int frame)
    {
        if (_finished || frame >= MaxFrames)
        {
            StopListening();
            return false;
        }
        var x = 540f + 320f * MathF.Sin(frame * FrameDelta * 0.9f);
        Pointer = new Vector2(x, 700f + (frame % 2));
        Host.World.Input.QueuePointerMove(Pointer);
        return true;
    }

    public void Dispose()
    {
        StopListening();
        ZolRuntime.Reset();
        Host.Dispose();
    }

    private void OnFinished() => _finished = true;

    private void StopListening()
    {
        if (_listening)
            FinishController.LevelFinishReached -= OnFinished;
        _listening = false;
    }
}
