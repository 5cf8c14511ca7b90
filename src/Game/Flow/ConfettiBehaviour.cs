using System.Collections;
using ConvoyRush.Engine.Routines;
using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Game.Flow;

/// <summary>Plays its confetti effects batch after batch when a launch is requested.</summary>
public sealed class ConfettiBehaviour : Component
{
    /// <summary>Batches closer to zero than this fire without a wait.</summary>
    public const float MinimumDelay = 0.01f;

    private Routine? _confettiRoutine;
    private Action? _onLaunchBegin;

    /// <summary>Request to play the sequence; every enabled confetti component listens.</summary>
    public static event Action? LaunchBegin;

    /// <summary>The sequence has finished.</summary>
    public static event Action? LaunchEnd;

    public static bool SceneHasConfetti => LaunchBegin is not null;

    /// <summary>The sequence, in order.</summary>
    public List<ConfettiBatch> Batches { get; } = [];

    /// <summary>Pause between the last batch and <see cref="LaunchEnd"/>.</summary>
    public float DelayAfterSequence { get; set; }

    public static void Launch() => LaunchBegin?.Invoke();

    protected override void Start()
    {
        // Sizes the effects' particle buffers now rather than in the frame the level is won.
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

    private void OnLaunchBegin()
    {
        if (_confettiRoutine is { IsRunning: true })
            StopRoutine(_confettiRoutine);
        _confettiRoutine = StartRoutine(LaunchConfettis());
    }

    private IEnumerator LaunchConfettis()
    {
        foreach (var batch in Batches)
        {
            if (batch.Delay > MinimumDelay)
                yield return new WaitSeconds(batch.Delay);
            foreach (var effect in batch.Confettis)
            {
                effect.Stop();
                effect.Clear();
                effect.Play();
            }
        }
        if (DelayAfterSequence > MinimumDelay)
            yield return new WaitSeconds(DelayAfterSequence);
        LaunchEnd?.Invoke();
    }

    internal static void ResetForTests()
    {
        LaunchBegin = null;
        LaunchEnd = null;
    }
}
