using ConvoyRush.Engine;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Studio.Foundation.Coroutines;
using ConvoyRush.Studio.Foundation.Logging;
using ConvoyRush.Studio.Foundation.Utilities;
using ConvoyRush.Studio.Stats;

namespace ConvoyRush.Studio.Foundation;

/// <summary>
/// The running world as the studio's static facades see it. The host sets it once at start-up,
/// before any facade is used; tests reset it between cases.
/// </summary>
public static class ZolRuntime
{
    private static World? _world;

    public static bool IsInitialized => _world is not null;

    public static World World => _world
        ?? throw new InvalidOperationException("ZolRuntime is NOT initialized: the host calls ZolRuntime.Initialize(world) at start-up.");

    /// <summary>The world's log, or null before the host has set a world (logger lines are then dropped).</summary>
    internal static ILogSink? Log => _world?.Log;

    /// <summary>Hands the facades the running world. Setting a second world needs a <see cref="Reset"/> first.</summary>
    public static void Initialize(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (_world is not null && _world != world)
            throw new InvalidOperationException("ZolRuntime already runs another world; call ZolRuntime.Reset() first.");
        _world = world;
    }

    /// <summary>
    /// Forgets the world and the state of the foundation and stats facades (keyed routines, the
    /// routine worker, the connectivity watcher, both stat stores and the logger switch), so a test
    /// starts as a fresh process would.
    /// </summary>
    public static void Reset()
    {
        _world = null;
        ZolLog.IsDebugModeOn = false;
        CoroutineController.ResetForTests();
        CoroutineWorker.ResetForTests();
        InternetConnectionController.ResetForTests();
        PlayerStats.ResetForTests();
        TempStats.ResetForTests();
    }
}
