using System.Collections;
using ConvoyRush.Engine.Routines;
using ConvoyRush.Studio.Foundation.Logging;

namespace ConvoyRush.Studio.Foundation.Coroutines;

/// <summary>
/// Routines registered under string keys: start (refusing or overriding a second start under the same
/// key), ask, and stop by key from anywhere, plus one-shot delayed actions. Every keyed routine's first
/// step runs on the frame after its start.
/// </summary>
public static class CoroutineController
{
    /// <summary>The registered routines that have neither finished nor been stopped.</summary>
    public static Dictionary<string, ZolCoroutine> Coroutines => S.Coroutines;

    public static ZolLog Log => S.Log;

    /// <summary>Raised when a keyed routine is registered, with the instance made for that registration.</summary>
    public static event Action<ZolCoroutine>? CoroutineStarted
    {
        add => S.CoroutineStarted.Add(value);
        remove => S.CoroutineStarted.Remove(value);
    }

    /// <summary>Raised with isStopped: at once on a stop, or when a routine's body ends.</summary>
    public static event Action<ZolCoroutine, bool>? CoroutineFinished
    {
        add => S.CoroutineFinished.Add(value);
        remove => S.CoroutineFinished.Remove(value);
    }

    /// <summary>Starts under the key derived from the routine's declaring class and method.</summary>
    public static void StartCoroutine(IEnumerator routine, bool overrideIfExists = false, Action<bool>? onFinished = null) =>
        StartCoroutine(routine, null, overrideIfExists, onFinished);

    /// <summary>Starts under <paramref name="key"/> (derived from the routine when null).</summary>
    public static void StartCoroutine(IEnumerator routine, string? key, bool overrideIfExists = false, Action<bool>? onFinished = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        key ??= GenerateKey(routine);
        if (Coroutines.ContainsKey(key))
        {
            if (!overrideIfExists)
            {
                Log.Error(string.Format(null, "Coroutine ALREADY exists! Key: {0}\nHint: You can override it or if you want multiple instances then give this coroutine a key!", key));
                return;
            }
            if (Log.DebugLevel <= DebugLevels.Info)
                Log.Info(string.Format(null, "Coroutine already exists! It will be OVERRIDEN! Key: {0}", key));
            StopCoroutine(key);
        }
        StartCoroutine(key, routine, onFinished);
    }

    public static void StopCoroutine(IEnumerator? routine)
    {
        if (routine is not null)
            StopCoroutine(GenerateKey(routine));
    }

    /// <summary>Unregisters at once; the routine's callback fires when the wait it is in ends.</summary>
    public static void StopCoroutine(string key)
    {
        if (!Coroutines.TryGetValue(key, out var coroutine))
        {
            Log.Error("Coroutine does NOT exist! Key: " + key);
            return;
        }
        coroutine.Stop();
        if (Log.DebugLevel <= DebugLevels.Debug)
            Log.Debug("Coroutine is STOPPED! Key: " + key);
    }

    public static bool IsCoroutineRunning(IEnumerator routine) => IsCoroutineRunning(GenerateKey(routine));

    public static bool IsCoroutineRunning(string key) => Coroutines.TryGetValue(key, out var coroutine) && coroutine.Running;

    /// <summary>
    /// Runs <paramref name="actionToInvoke"/> after <paramref name="time"/> seconds of real time (of game
    /// time when <paramref name="ignoreTimeScale"/> is false). Without a key the wait starts at once and
    /// cannot be stopped; with a key it is a keyed routine.
    /// </summary>
    public static void DoAfterGivenTime(float time, Action actionToInvoke, string? key = null, bool overrideIfExists = false, bool ignoreTimeScale = true)
    {
        if (key is null)
            DelayedAction.AfterSeconds(time, ignoreTimeScale, actionToInvoke);
        else
            StartCoroutine(ignoreTimeScale ? WaitInRealtime(time, actionToInvoke) : Wait(time, actionToInvoke), key, overrideIfExists);
    }

    /// <summary>Runs the action one fixed time step (as it is now) later. A key must not be registered already.</summary>
    public static void DoAfterFixedUpdate(Action actionToInvoke, string? key = null, bool ignoreTimeScale = true)
    {
        var time = ZolRuntime.World.Time.FixedDeltaTime;
        if (key is null)
            DelayedAction.AfterSeconds(time, ignoreTimeScale, actionToInvoke);
        else
            StartCoroutine(key, ignoreTimeScale ? WaitInRealtime(time, actionToInvoke) : Wait(time, actionToInvoke), null);
    }

    /// <summary>Runs the action on the first frame the predicate holds. A key must not be registered already.</summary>
    public static void DoAfterCondition(Func<bool> predicate, Action? actionToInvoke, string? key = null)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        if (key is null)
            DelayedAction.AfterCondition(predicate, actionToInvoke);
        else
            StartCoroutine(key, WaitUntil(predicate, actionToInvoke), null);
    }

    /// <summary>Called by a stopping coroutine: unregisters it at once if it is the one under its key.</summary>
    internal static void Unregister(ZolCoroutine coroutine)
    {
        if (!Coroutines.TryGetValue(coroutine.Key, out var registered) || registered != coroutine)
            return;
        Coroutines.Remove(coroutine.Key);
        S.CoroutineFinished.Handlers?.Invoke(coroutine, true);
    }

    private static void StartCoroutine(string key, IEnumerator routine, Action<bool>? onFinished)
    {
        // Callers of this unchecked path promise a free key. Breaking that promise is a programming
        // error, refused before anything starts so the registered routine keeps its entry.
        if (Coroutines.ContainsKey(key))
            throw new InvalidOperationException("Coroutine ALREADY exists! Key: " + key);
        if (Log.DebugLevel <= DebugLevels.Debug)
            Log.Debug("Coroutine will be started. Key: " + key);
        var coroutine = new ZolCoroutine(key, routine, onFinished);
        coroutine.Finished += OnCoroutineFinished;
        Coroutines.Add(key, coroutine);
        coroutine.Start();
        S.CoroutineStarted.Handlers?.Invoke(coroutine);
    }

    private static void OnCoroutineFinished(ZolCoroutine coroutine, bool isStopped)
    {
        coroutine.Finished -= OnCoroutineFinished;
        if (isStopped)
            return;
        if (Coroutines.TryGetValue(coroutine.Key, out var registered) && registered == coroutine)
        {
            Coroutines.Remove(coroutine.Key);
            S.CoroutineFinished.Handlers?.Invoke(coroutine, false);
        }
        else
        {
            Log.Error("Coroutine does NOT exist! Key: " + coroutine.Key);
        }
    }

    /// <summary>
    /// The same text for every instance of one routine method: the declaring class's full name followed by
    /// the name the compiler gives that method's routine. Empty for a routine not declared in a class.
    /// </summary>
    private static string GenerateKey(IEnumerator? routine)
    {
        if (routine is null)
            return "";
        var type = routine.GetType();
        var declaring = type.DeclaringType;
        return declaring is null ? "" : (declaring.FullName ?? declaring.Name) + type.Name;
    }

    private static IEnumerator WaitUntil(Func<bool> predicate, Action? action)
    {
        yield return new WaitUntil(predicate);
        action?.Invoke();
    }

    private static IEnumerator Wait(float time, Action action)
    {
        yield return new WaitSeconds(time);
        action();
    }

    private static IEnumerator WaitInRealtime(float time, Action action)
    {
        yield return new WaitRealSeconds(time);
        action();
    }

    private static State S => ZolRuntime.State<State>();

    private sealed class State
    {
        public readonly ZolLog Log = new("CoroutineController", DebugLevels.Warning);
        public readonly Dictionary<string, ZolCoroutine> Coroutines = new(StringComparer.Ordinal);
        public readonly RuntimeEvent<Action<ZolCoroutine>> CoroutineStarted = new();
        public readonly RuntimeEvent<Action<ZolCoroutine, bool>> CoroutineFinished = new();
    }
}
