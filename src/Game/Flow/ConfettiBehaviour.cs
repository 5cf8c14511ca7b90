using ConvoyRush.Engine.Scenes;
using ConvoyRush.Game.Feel;
using ConvoyRush.Studio.Foundation;

namespace ConvoyRush.Game.Flow;

/// <summary>Plays its confetti effects batch after batch when a launch is requested.</summary>
internal sealed class ConfettiBehaviour : Component
{
    /// <summary>Batches closer to zero than this fire without a wait.</summary>
    public const float MinimumDelay = 0.01f;

    private Action? _onLaunchBegin;

    // The run in progress, if any, and an ended one kept for the next launch.
    private ConfettiSequence? _running;
    private ConfettiSequence? _spare;

    /// <summary>Request to play the sequence; every enabled confetti component listens.</summary>
    public static event Action? LaunchBegin
    {
        add => S.LaunchBegin.Add(value);
        remove => S.LaunchBegin.Remove(value);
    }

    /// <summary>The sequence has finished.</summary>
    public static event Action? LaunchEnd
    {
        add => S.LaunchEnd.Add(value);
        remove => S.LaunchEnd.Remove(value);
    }

    public static bool SceneHasConfetti => S.HasLaunchListeners;

    /// <summary>The sequence, in order.</summary>
    public List<ConfettiBatch> Batches { get; } = [];

    /// <summary>Pause between the last batch and <see cref="LaunchEnd"/>.</summary>
    public float DelayAfterSequence { get; set; }

    public static void Launch()
    {
        GameAudio.Play(GameSound.Confetti);
        S.LaunchBegin.Handlers?.Invoke();
    }

    protected override void Start()
    {
        // Made now, as are the effects' particle buffers, rather than in the frame the level is won.
        _spare ??= new ConfettiSequence(this);
        foreach (var batch in Batches)
        {
            foreach (var effect in batch.Confettis)
            {
                if (effect.IsPlaying)
                    continue;
                effect.Emit(0);
                effect.Stop();
            }
        }
    }

    protected override void OnEnable()
    {
        _onLaunchBegin ??= OnLaunchBegin;
        LaunchBegin += _onLaunchBegin;
    }

    protected override void OnDisable() => LaunchBegin -= _onLaunchBegin;

    /// <summary>A launch while the sequence runs starts it over: the earlier run plays nothing more.</summary>
    private void OnLaunchBegin()
    {
        _running?.Cancel();
        var sequence = _spare ?? new ConfettiSequence(this);
        _spare = null;
        _running = sequence;
        sequence.Rewind();
        RunRoutine(sequence);
    }

    internal void OnSequenceEnded(ConfettiSequence sequence)
    {
        if (_running == sequence)
            _running = null;
        _spare ??= sequence;
    }

    internal static void RaiseLaunchEnd() => S.LaunchEnd.Handlers?.Invoke();

    private static State S => ZolRuntime.State<State>();

    private sealed class State
    {
        public readonly RuntimeEvent<Action> LaunchBegin = new();
        public readonly RuntimeEvent<Action> LaunchEnd = new();

        public bool HasLaunchListeners => LaunchBegin.Handlers is not null;
    }
}
