/*
 * Plays confetti batches as a resumable state machine: each MoveNext runs phases until one needs a
 * wait, which it leaves in Current, or until the run is over. The owner calls Rewind before
 * handing the sequence to the routine runner, and gets it back through OnSequenceEnded, after
 * which it may be reused.
 */
using System.Collections;
using ConvoyRush.Engine.Routines;

namespace ConvoyRush.Game.Flow;

/// <summary>
/// One run of a <see cref="ConfettiBehaviour"/>'s batches: each batch after its delay, then the pause
/// after the sequence, then <see cref="ConfettiBehaviour.LaunchEnd"/>. Rewound and run again by the
/// next launch once it has ended; a cancelled run ends at its next step without doing anything more.
/// </summary>
internal sealed class ConfettiSequence(ConfettiBehaviour owner) : IEnumerator
{
    private readonly WaitSeconds _delay = new(0f);
    /// <summary>
    /// Must not be readonly: this enumerator is a struct, and MoveNext would then advance a copy
    /// and never leave the start.
    /// </summary>
    private List<ConfettiBatch>.Enumerator _batches;
    private Phase _phase = Phase.Ended;
    private object? _current;

    public object? Current => _current;

    public void Rewind()
    {
        _batches = owner.Batches.GetEnumerator();
        _phase = Phase.NextBatch;
        _current = null;
    }

    public void Cancel()
    {
        // Only marks the run; the owner gets the sequence back when the next MoveNext sees the
        // mark.
        if (_phase != Phase.Ended)
            _phase = Phase.Cancelled;
    }

    public bool MoveNext()
    {
        _current = null;
        while (true)
        {
            switch (_phase)
            {
                case Phase.NextBatch:
                    if (!_batches.MoveNext())
                    {
                        _phase = Phase.Last;
                        if (owner.DelayAfterSequence > ConfettiBehaviour.MinimumDelay)
                            return Wait(owner.DelayAfterSequence);
                        continue;
                    }
                    // Set before the wait, so the call that resumes plays this batch. A delay of
                    // 0.005 is under the 0.01 minimum and plays within this same call; 0.5 returns
                    // first.
                    _phase = Phase.PlayBatch;
                    if (_batches.Current.Delay > ConfettiBehaviour.MinimumDelay)
                        return Wait(_batches.Current.Delay);
                    continue;
                case Phase.PlayBatch:
                    Play(_batches.Current);
                    _phase = Phase.NextBatch;
                    continue;
                case Phase.Last:
                    // Ended comes before the event because a listener may launch again from inside
                    // it: Cancel then does nothing here, a new sequence becomes the running one,
                    // and OnSequenceEnded keeps this one as the spare.
                    _phase = Phase.Ended;
                    ConfettiBehaviour.RaiseLaunchEnd();
                    owner.OnSequenceEnded(this);
                    return false;
                case Phase.Cancelled:
                    _phase = Phase.Ended;
                    owner.OnSequenceEnded(this);
                    return false;
                default:
                    return false;
            }
        }
    }

    public void Reset() => throw new NotSupportedException();

    private bool Wait(float seconds)
    {
        _delay.Seconds = seconds;
        _current = _delay;
        return true;
    }

    private static void Play(ConfettiBatch batch)
    {
        var effects = batch.Confettis;
        for (var i = 0; i < effects.Count; i++)
        {
            var effect = effects[i];
            effect.Stop();
            effect.Clear();
            effect.Play();
        }
    }

    private enum Phase
    {
        Ended,
        NextBatch,
        PlayBatch,
        Last,
        Cancelled,
    }
}
