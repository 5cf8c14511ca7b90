using System.Collections;
using ConvoyRush.Engine.Routines;

namespace ConvoyRush.Studio.Foundation.Coroutines;

/// <summary>
/// The unregistered one-shot helpers: one wait, then the action. Each instance keeps its own wait
/// objects and goes back to a small pool once its action has run, so a delayed call allocates nothing
/// once warm. The waits are the engine's own, so an action fires on the same frame as with fresh ones.
/// </summary>
internal sealed class DelayedAction : IEnumerator
{
    private const int PoolLimit = 64;
    private const int PooledUpFront = 8;

    private readonly WaitSeconds _gameTime = new(0f);
    private readonly WaitRealSeconds _realTime = new(0f);
    private readonly WaitUntil _condition;
    private RoutineWait? _wait;
    private Func<bool>? _predicate;
    private Action? _action;
    private bool _waited;
    private object? _current;

    private DelayedAction() => _condition = new WaitUntil(TestPredicate);

    public object? Current => _current;

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of real time, or of game time.</summary>
    public static void AfterSeconds(float seconds, bool realTime, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var delayed = Rent();
        if (realTime)
        {
            delayed._realTime.Seconds = seconds;
            delayed._wait = delayed._realTime;
        }
        else
        {
            delayed._gameTime.Seconds = seconds;
            delayed._wait = delayed._gameTime;
        }
        delayed.Run(action);
    }

    /// <summary>Runs <paramref name="action"/>, if any, on the first frame <paramref name="predicate"/> holds.</summary>
    public static void AfterCondition(Func<bool> predicate, Action? action)
    {
        var delayed = Rent();
        delayed._predicate = predicate;
        delayed._wait = delayed._condition;
        delayed.Run(action);
    }

    private static Stack<DelayedAction> IdleActions(int count)
    {
        var idle = new Stack<DelayedAction>(PoolLimit);
        for (var i = 0; i < count; i++)
            idle.Push(new DelayedAction());
        return idle;
    }

    private static DelayedAction Rent() => S.Actions.TryPop(out var delayed) ? delayed : new DelayedAction();

    private void Run(Action? action)
    {
        _action = action;
        _waited = false;
        CoroutineWorker.Instance.RunRoutine(this);
    }

    public bool MoveNext()
    {
        if (!_waited)
        {
            _waited = true;
            _current = _wait;
            return true;
        }
        _current = null;
        _action?.Invoke();
        // Back to the pool only after the action: it may well start another delayed call.
        _wait = null;
        _predicate = null;
        _action = null;
        var idle = S.Actions;
        if (idle.Count < PoolLimit)
            idle.Push(this);
        return false;
    }

    public void Reset() => throw new NotSupportedException();

    private bool TestPredicate() => _predicate!();

    private static State S => ZolRuntime.State<State>();

    /// <summary>The idle instances, some made up front; a pooled instance holds nothing of its last run.</summary>
    private sealed class State
    {
        public readonly Stack<DelayedAction> Actions = IdleActions(PooledUpFront);
    }
}
