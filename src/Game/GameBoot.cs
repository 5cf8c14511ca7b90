using ConvoyRush.Engine;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Game.Feel;
using ConvoyRush.Game.Gameplay.Looks;
using ConvoyRush.Studio.Analytics;
using ConvoyRush.Studio.Foundation;
using ConvoyRush.Studio.Foundation.Coroutines;
using ConvoyRush.Studio.Gm;
using ConvoyRush.Studio.Navigation;

namespace ConvoyRush.Game;

/// <summary>
/// How the game starts, in the order it starts. The desktop app, the benchmarks and the tests all
/// start a world here, once, so each piece of process-wide set-up has exactly one place.
/// </summary>
public static class GameBoot
{
    /// <summary>
    /// Starts the game in <paramref name="world"/> and loads <paramref name="firstScene"/>, whose game
    /// flow takes over from there; a test that builds its own fixture passes null. With a
    /// <paramref name="backend"/> the backend controller registers the installation and the first level
    /// waits for it to be ready (with the backend's answer or without); without one there is no backend.
    /// </summary>
    public static void Start(World world, string? firstScene, GmConnection? backend = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (ZolRuntime.IsInitialized)
            throw new InvalidOperationException("The game has already started in this process; ZolRuntime.Reset() ends that run first.");

        // 1. The runtime that the studio's static facades keep their state in, for this world.
        ZolRuntime.Initialize(world);
        Logged(world, "runtime");

        // 2. The static set-up steps that nothing else calls ([RunOnStartup] in the studio and the game).
        var hooks = StartupHooks.Run(world, [typeof(ZolRuntime).Assembly, typeof(GameBoot).Assembly]);
        Logged(world, $"{hooks} start-up hooks");

        // 3. The routine worker that keyed routines and delayed calls run on.
        _ = CoroutineWorker.Instance;
        Logged(world, "routine worker");

        // 4. The controllers that live for the whole run, kept across scene loads, in the order they
        //    start: navigation first, then the backend controller, then the analytics controller.
        NavigationLayers.Build(world).SceneObject.KeepAcrossSceneLoads();
        Logged(world, "navigation");
        if (backend is not null)
        {
            world.CreateObject("GmController", null, obj => obj.AddComponent<ZolGmController>(backend.ApplyTo));
            Logged(world, "backend controller");
        }
        world.CreateObject("AnalyticsController", null, obj => obj.AddComponent<ZolAnalyticsController>());
        Logged(world, "analytics controller");

        // 5. What levels are built from: the physics layers and every template a level file may name.
        GameTemplates.Register(world);
        Logged(world, "game templates");

        // 6. The game's sounds, made in code, and the switches that keep them on or off.
        GameAudio.Start(world);
        Logged(world, "sounds");

        // 7. The game flow: the first scene. The flow loads the player values into the stats store itself.
        if (firstScene is null)
            return;
        world.LoadScene(firstScene);
        Logged(world, $"scene '{firstScene}'");
    }

    private static void Logged(World world, string step) => world.Log.Info("Start-up: " + step);
}
