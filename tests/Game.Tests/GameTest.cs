using ConvoyRush.Engine.Hosting;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Resources;
using ConvoyRush.Game.Flow;
using ConvoyRush.Studio.Foundation;
using ConvoyRush.Studio.Stats;

namespace ConvoyRush.Game.Tests;

/// <summary>The game's static events and facades are process-wide, so tests that touch them run here, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection
{
    public const string Name = "Game statics";
}

/// <summary>A fresh headless world with the game's layers and templates, the shipped level files as resources and clean statics.</summary>
public abstract class GameTest : IDisposable
{
    protected GameTest()
    {
        ZolRuntime.Reset();
        Resources = new FileResourceStore(Path.Combine(AppContext.BaseDirectory, "assets"), new MemoryLogSink());
        Host = new HeadlessHost(PlatformServices.Headless(seed: 7, resources: Resources), frameDelta: 1f / 60f);
        GameBoot.Start(Host.World, firstScene: null);
        // What the game flow does first when its scene loads; fixtures here build levels without it.
        PlayerStats.Initialize(PlayerData.Stats);
    }

    protected HeadlessHost Host { get; }

    protected IResourceStore Resources { get; }

    protected Engine.World World => Host.World;

    protected MemoryLogSink Log => (MemoryLogSink)Host.World.Log;

    public virtual void Dispose()
    {
        Host.Dispose();
        ZolRuntime.Reset();
        GC.SuppressFinalize(this);
    }
}
