using ConvoyRush.Engine;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Studio.Foundation.Coroutines;
using ConvoyRush.Studio.Foundation.Logging;
using ConvoyRush.Studio.Foundation.Utilities;
using ConvoyRush.Studio.Stats;

namespace ConvoyRush.Studio.Foundation;

/// <summary>
/// The running world as the studio's static facades see it, and the one object that holds their
/// process-wide state. A facade keeps its mutable state in a class of its own and reaches it through
/// <see cref="State{T}"/>; dropping the runtime (<see cref="Reset"/>) drops all of it at once, so a
/// test starts as a fresh process would.
/// </summary>
public static class ZolRuntime
{
    private static Runtime _current = new();

    public static bool IsInitialized => _current.World is not null;

    public static World World => _current.World
        ?? throw new InvalidOperationException("ZolRuntime is NOT initialized: the host calls ZolRuntime.Initialize(world) at start-up.");

    /// <summary>The world's log, or null before the host has set a world (logger lines are then dropped).</summary>
    internal static ILogSink? Log => _current.World?.Log;

    /// <summary>Hands the facades the running world. Setting a second world needs a <see cref="Reset"/> first.</summary>
    public static void Initialize(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (_current.World is not null && _current.World != world)
            throw new InvalidOperationException("ZolRuntime already runs another world; call ZolRuntime.Reset() first.");
        _current.World = world;
    }

    /// <summary>
    /// The current runtime's instance of <typeparamref name="T"/>, created on first use. Each facade
    /// passes its own private state type, so facades never see each other's state.
    /// </summary>
    public static T State<T>() where T : class, new() => _current.Get<T>();

    /// <summary>Drops the runtime with the world and every facade's state; the next use starts afresh.</summary>
    public static void Reset()
    {
        _current = new Runtime();
        ZolLog.IsDebugModeOn = false;
        CoroutineController.ResetForTests();
        CoroutineWorker.ResetForTests();
        InternetConnectionController.ResetForTests();
        PlayerStats.ResetForTests();
        TempStats.ResetForTests();
    }

    private sealed class Runtime
    {
        private readonly Dictionary<Type, object> _states = [];

        public World? World { get; set; }

        public T Get<T>() where T : class, new()
        {
            if (_states.TryGetValue(typeof(T), out var state))
                return (T)state;
            var created = new T();
            _states.Add(typeof(T), created);
            return created;
        }
    }
}
