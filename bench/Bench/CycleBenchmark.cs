using System.Diagnostics;
using System.Numerics;
using ConvoyRush.Engine.Hosting;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Engine.Resources;
using ConvoyRush.Game;
using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Gameplay.Finish;
using ConvoyRush.Game.Screens.GameOver;
using ConvoyRush.GmServer.Hosting;
using ConvoyRush.Studio.Foundation;
using ConvoyRush.Studio.Foundation.Coroutines;
using ConvoyRush.Studio.Gm;
using ConvoyRush.Studio.Navigation;

namespace ConvoyRush.Bench;

/// <summary>
/// The whole game cycle headless: three levels from the first, each driven to its finish by a
/// weaving scripted player, its game-over screen claimed, and the next level loaded, with the backend
/// client reporting to a GM server on loopback (level progress, session time). Play frames are judged
/// on their own: steady-state ones are those after the first second of a level in which no contact
/// began and no report was sent or answered; the frames of gameplay events, reports, level loads and
/// game-over screens are printed apart, as they may allocate.
/// </summary>
internal static class CycleBenchmark
{
    private const float FrameDelta = 1f / 60f;
    private const int Levels = 3;
    private const int GameId = 1;
    private const string SecretKey = "bench-key";
    private static readonly string ReportRoutinePrefix = typeof(ZolGm).Namespace!;

    // The press and the first drag of each level start keyed routines; the target is for the frames after.
    private const int SteadyAfterPress = 60;

    // What a level load and a game-over screen may allocate, each; printed beside the figures.
    private const long LoadBytesBound = 4_000_000;
    private const long GameOverBytesBound = 1_000_000;

    public static bool Run()
    {
        Play(out _);
        var figures = Play(out var phases);
        var play = phases.Play;
        Console.WriteLine($"cycle: {Levels} levels from level 1 with their game-over screens, headless");
        Console.WriteLine($"  play frames          {play.Frames,6} frames, mean {play.MeanMicroseconds,7:F2} us");
        Console.WriteLine($"  steady-state play    {play.SteadyFrames,6} frames, {play.SteadyMeanBytes:F2} B/frame on the mean");
        Console.WriteLine($"  contact frames       {play.EventFrames,6} frames (a part collected or lost, a gate, a deposit, the finish), {play.EventBytes} B in all");
        Console.WriteLine($"  report frames        {play.ReportFrames,6} frames (a report made, sent to the GM server or its answer taken), {play.ReportBytes} B in all");
        Console.WriteLine($"  level loads          {phases.Loads.Count} loads, mean {phases.Loads.Average(l => l.Milliseconds):F1} ms, at most {phases.Loads.Max(l => l.Bytes)} B each (bound {LoadBytesBound} B)");
        Console.WriteLine($"  game-over screens    {phases.GameOvers.Count} screens, mean frame {phases.GameOvers.Average(g => g.MeanMicroseconds):F2} us, at most {phases.GameOvers.Max(g => g.Bytes)} B each (bound {GameOverBytesBound} B)");
        var pass = play.MeanMicroseconds <= 100 && play.SteadyMeanBytes == 0
            && phases.Loads.All(l => l.Bytes <= LoadBytesBound) && phases.GameOvers.All(g => g.Bytes <= GameOverBytesBound) && figures;
        Console.WriteLine($"  target <= 100 us per play frame, 0 B per steady-state play frame, loads and screens within their bounds: {(pass ? "met" : "NOT met")}");
        return pass;
    }

    private sealed class Phases
    {
        public PlayFigures Play = new();
        public List<(double Milliseconds, long Bytes)> Loads = [];
        public List<(double MeanMicroseconds, long Bytes)> GameOvers = [];
    }

    private sealed class PlayFigures
    {
        public int Frames;
        public double TotalMicroseconds;
        public long SteadyBytes;
        public int SteadyFrames;
        public int EventFrames;
        public long EventBytes;
        public int ReportFrames;
        public long ReportBytes;

        public double MeanMicroseconds => TotalMicroseconds / Frames;
        public double SteadyMeanBytes => SteadyFrames == 0 ? 0 : (double)SteadyBytes / SteadyFrames;
    }

    private static bool Play(out Phases phases)
    {
        phases = new Phases();
        ZolRuntime.Reset();
        var resources = new FileResourceStore(Path.Combine(AppContext.BaseDirectory, "assets"), new MemoryLogSink());
        var folder = Directory.CreateTempSubdirectory("convoy-bench-gm-").FullName;
        var server = GmServerHost.StartAsync(new GmServerOptions
        {
            DataDirectory = folder,
            Games = [new GmGameOptions { GameId = GameId, SecretKey = SecretKey }],
        }, CancellationToken.None).GetAwaiter().GetResult();
        using var transport = new HttpWebRequests();
        var web = new CountingWebRequests(transport);
        using var host = new HeadlessHost(PlatformServices.Headless(seed: 5, resources: resources, web: web), FrameDelta);
        LevelScene.Register(host.World, () => new LevelSceneOptions(Level: 1));
        GameBoot.Start(host.World, LevelScene.Name, new GmConnection { TrackerUrl = server.BaseUrl, GameId = GameId, SecretKey = SecretKey });
        // A report starts as a routine of the backend client (the 30-second session report packs its
        // record in that frame), then goes out and comes back through the transport.
        CoroutineController.CoroutineStarted += coroutine =>
        {
            if (coroutine.Key.StartsWith(ReportRoutinePrefix, StringComparison.Ordinal))
                web.Events++;
        };
        // The registration's answer comes in real time; the game starts once the client is ready.
        for (var frame = 0; frame < 10_000 && !ZolGm.IsInitialized; frame++)
        {
            SpinWait.SpinUntil(() => !host.World.MainThread.IsEmpty, TimeSpan.FromMilliseconds(5));
            host.Step();
        }
        var game = host.World.FindObjectOfType<InGameController>()!;
        var finished = false;
        var ended = 0;
        FinishController.LevelFinishReached += () => finished = true;
        InGameController.GameEnded += _ => ended++;
        var input = host.World.Input;
        var ok = true;


        for (var level = 0; level < Levels; level++)
        {
            var (loadMs, loadBytes) = Measure(host, () => game.CurrentLevel is not null && CrossfadeBehaviour.Instance is { SceneObject.ActiveSelf: false }, out _);
            phases.Loads.Add((loadMs, loadBytes));

            finished = false;
            var pointer = new Vector2(540f, 700f);
            input.QueuePointerDown(pointer);
            host.Step();
            for (var frame = 0; !finished && frame < 20_000; frame++)
            {
                var x = 540f + 320f * MathF.Sin(frame * FrameDelta * 0.9f);
                input.QueuePointerMove(new Vector2(x, 700f + (frame % 2)));
                var contactsBefore = host.World.Physics.ContactsBegun;
                var reportsBefore = web.Events;
                var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                host.Step();
                phases.Play.TotalMicroseconds += Stopwatch.GetElapsedTime(start).TotalMicroseconds;
                var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
                phases.Play.Frames++;
                if (frame < SteadyAfterPress)
                    continue;
                if (web.Events != reportsBefore)
                {
                    phases.Play.ReportFrames++;
                    phases.Play.ReportBytes += bytes;
                }
                else if (host.World.Physics.ContactsBegun != contactsBefore)
                {
                    phases.Play.EventFrames++;
                    phases.Play.EventBytes += bytes;
                }
                else
                {
                    phases.Play.SteadyBytes += bytes;
                    phases.Play.SteadyFrames++;
                }
            }
            ok &= finished;
            input.QueuePointerUp(pointer);

            var endedBefore = ended;
            var (overMs, overBytes) = Measure(host, () => ClaimWhenReady(host) || ended > endedBefore, out var overFrames);
            phases.GameOvers.Add((overMs * 1000 / Math.Max(1, overFrames), overBytes));
            Measure(host, () => ended > endedBefore, out _);
        }
        ok &= ZolGm.PlayerProgress is not null && ZolGm.IsInitialized;
        ZolRuntime.Reset();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
        return ok;
    }

    /// <summary>Presses the claim button once it takes input; true once pressed.</summary>
    private static bool ClaimWhenReady(HeadlessHost host)
    {
        if (Nav.Panel.ActivePanelView is not GameOverPanel panel || panel.UiGroupWithNoAd?.ClaimButton is not { } claim || !claim.IsInteractable())
            return false;
        var centre = claim.RectTransform.ScreenRect.Center;
        host.World.Input.QueuePointerDown(centre);
        host.World.Input.QueuePointerUp(centre);
        return true;
    }

    private static (double Milliseconds, long Bytes) Measure(HeadlessHost host, Func<bool> until, out int frames)
    {
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        frames = 0;
        while (!until() && frames < 60 * 30)
        {
            host.Step();
            frames++;
        }
        return (Stopwatch.GetElapsedTime(start).TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - bytesBefore);
    }
}
