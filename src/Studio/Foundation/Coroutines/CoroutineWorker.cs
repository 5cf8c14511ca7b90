using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Studio.Foundation.Coroutines;

/// <summary>
/// The component that hosts every keyed and one-shot routine, on an object "_CoroutineWorker" kept
/// across scene loads and created on first use in the running world.
/// </summary>
public sealed class CoroutineWorker : Component
{
    public const string ObjectName = "_CoroutineWorker";

    /// <summary>Keys of the registered routines, for inspection only.</summary>
    public List<string> ActiveCoroutines { get; } = [];

    public static CoroutineWorker Instance
    {
        get
        {
            var world = ZolRuntime.World;
            var state = S;
            if (state.Worker is null || state.Worker.IsDestroyed || state.Worker.World != world)
            {
                var obj = world.CreateObject(ObjectName);
                obj.KeepAcrossSceneLoads();
                state.Worker = obj.AddComponent<CoroutineWorker>();
            }
            return state.Worker;
        }
    }

    protected override void Awake()
    {
        CoroutineController.CoroutineStarted += OnCoroutineStarted;
        CoroutineController.CoroutineFinished += OnCoroutineFinished;
    }

    protected override void OnDestroy()
    {
        CoroutineController.CoroutineStarted -= OnCoroutineStarted;
        CoroutineController.CoroutineFinished -= OnCoroutineFinished;
    }

    private void OnCoroutineStarted(ZolCoroutine coroutine) => ActiveCoroutines.Add(coroutine.Key);

    private void OnCoroutineFinished(ZolCoroutine coroutine, bool isStopped) => ActiveCoroutines.Remove(coroutine.Key);

    private static State S => ZolRuntime.State<State>();

    private sealed class State
    {
        public CoroutineWorker? Worker;
    }
}
