using ConvoyRush.Engine.Hosting;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Game.Flow.Player;
using ConvoyRush.Game.Screens.GameOver;
using ConvoyRush.Studio.Navigation;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Resources;
using ConvoyRush.Game.Flow;
using ConvoyRush.Studio.Foundation;
using ConvoyRush.Studio.Gm;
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
    protected GameTest() : this(backend: null)
    {
    }

    /// <summary>A world whose backend controller registers with <paramref name="backend"/> (none without it), here and after a restart.</summary>
    protected GameTest(GmConnection? backend)
    {
        Backend = backend;
        Resources = new FileResourceStore(Path.Combine(AppContext.BaseDirectory, "assets"), new MemoryLogSink());
        Host = Start(Services(seed: 7, preferences: null), backend);
    }

    /// <summary>The world's random numbers: seeded, and pinned to an end of every range while <see cref="EdgeRandom.Edge"/> says so.</summary>
    protected EdgeRandom Draws => (EdgeRandom)World.Random;

    protected GmConnection? Backend { get; }

    protected HeadlessHost Host { get; private set; }

    protected IResourceStore Resources { get; }

    protected Engine.World World => Host.World;

    protected MemoryLogSink Log => (MemoryLogSink)Host.World.Log;

    /// <summary>Waits for the game-over panel to take input and presses its claim button; the cycle then moves on.</summary>
    protected void ClaimTheGameOverPanel()
    {
        Button? claim = null;
        Assert.True(Host.StepUntil(() => (claim = (Nav.Panel.ActivePanelView as GameOverPanel)?.UiGroupWithNoAd?.ClaimButton) is { } button && button.IsInteractable(), 60 * 8),
            "the game-over panel shows and its claim button becomes usable");
        var centre = claim!.RectTransform.ScreenRect.Center;
        World.Input.QueuePointerDown(centre);
        World.Input.QueuePointerUp(centre);
        Host.Step();
    }

    /// <summary>
    /// Ends this run as a process killed at this moment would (what the game has not yet written is
    /// lost) and starts a fresh one on the same stored preferences, as a player reopening the game.
    /// </summary>
    protected void Restart()
    {
        var preferences = World.Preferences;
        Host.Dispose();
        Host = Start(Services(seed: 11, preferences), Backend);
    }

    /// <summary>Headless services on the shipped levels, with random numbers a test can pin and, after a restart, the stored preferences.</summary>
    private PlatformServices Services(int seed, IPreferences? preferences) =>
        PlatformServices.Headless(resources: Resources, preferences: preferences, random: new EdgeRandom(seed));

    private static HeadlessHost Start(PlatformServices services, GmConnection? backend)
    {
        ZolRuntime.Reset();
        var host = new HeadlessHost(services, frameDelta: 1f / 60f);
        GameBoot.Start(host.World, firstScene: null, backend);
        // What the game flow does first when its scene loads; fixtures here build levels without it.
        PlayerStats.Initialize(PlayerData.Stats);
        return host;
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        ZolRuntime.Reset();
        GC.SuppressFinalize(this);
    }
}
