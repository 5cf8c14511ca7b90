using ConvoyRush.Engine;
using ConvoyRush.Engine.Platform;

namespace ConvoyRush.Studio.Foundation;

/// <summary>
/// The running world as the studio's static facades see it, and the one object that holds their
/// process-wide state. Each facade keeps its mutable state in a nested class named <c>State</c>,
/// reached as <c>private static State S => ZolRuntime.State&lt;State&gt;();</c>; dropping the runtime
/// (<see cref="Reset"/>) drops all of it at once, so a test starts as a fresh process would. A static
/// event of a facade forwards to a <see cref="RuntimeEvent{T}"/> field of that class, which keeps
/// adding and removing handlers safe against concurrent use.
/// </summary>
public static class ZolRuntime
{
    private static int _slotCount;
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
    /// passes its own private state type, so facades never see each other's state. A lookup is an
    /// array read and never allocates, so facades may use it every frame.
    /// </summary>
    public static T State<T>() where T : class, new() => _current.Get<T>(Slot<T>.Index);

    /// <summary>Drops the runtime with the world and every facade's state; the next use starts afresh.</summary>
    public static void Reset() => _current = new Runtime();

    /// <summary>Each state type's place in a runtime, handed out once per type for the life of the process.</summary>
    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _slotCount) - 1;
    }

    private sealed class Runtime
    {
        private object?[] _states = new object?[Math.Max(16, _slotCount)];

        public World? World { get; set; }

        public T Get<T>(int slot) where T : class, new()
        {
            if (slot < _states.Length && _states[slot] is T state)
                return state;
            if (slot >= _states.Length)
                Array.Resize(ref _states, Math.Max(slot + 1, _states.Length * 2));
            var created = new T();
            _states[slot] = created;
            return created;
        }
    }
}
