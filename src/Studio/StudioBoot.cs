using System.Reflection;
using ConvoyRush.Engine;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Studio.Analytics;
using ConvoyRush.Studio.Foundation;
using ConvoyRush.Studio.Foundation.Coroutines;
using ConvoyRush.Studio.Gm;
using ConvoyRush.Studio.Navigation;

namespace ConvoyRush.Studio;

/// <summary>
/// How the studio's stack starts, in the order it starts. A game starts it from its own boot step, the
/// helper processes start it alone; nothing else creates these pieces, so the order has one place.
/// </summary>
public static class StudioBoot
{
    /// <summary>
    /// Starts the studio's stack in <paramref name="world"/>. The start-up hooks of
    /// <paramref name="hookAssemblies"/> run in one pass before the first component is created, so a
    /// game passes the studio's assembly and its own. With a <paramref name="backend"/> the backend
    /// controller registers the installation; without one there is no backend.
    /// </summary>
    public static void Start(World world, IReadOnlyList<Assembly> hookAssemblies, GmConnection? backend)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(hookAssemblies);
        if (ZolRuntime.IsInitialized)
            throw new InvalidOperationException("The game has already started in this process; ZolRuntime.Reset() ends that run first.");

        // 1. The runtime that the static facades keep their state in, for this world.
        ZolRuntime.Initialize(world);
        Logged(world, "runtime");

        // 2. The static set-up steps that nothing else calls ([RunOnStartup]).
        var hooks = StartupHooks.Run(world, hookAssemblies);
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
    }

    /// <summary>Writes one numbered step of a boot to the log, as every layer's boot does.</summary>
    public static void Logged(World world, string step) => world.Log.Info("Start-up: " + step);
}
