using System.Collections;

namespace ConvoyRush.Studio.Foundation.Coroutines;

/// <summary>
/// The routine the worker runs for one <see cref="ZolCoroutine"/>: a frame's hold-back, then the wrapped
/// routine's waits passed on one by one, then the callback and <see cref="ZolCoroutine.Finished"/>.
/// Rewound and run again when its coroutine is reused.
/// </summary>
internal sealed class CoroutineWrapper(ZolCoroutine coroutine) : IEnumerator
{
    private Phase _phase = Phase.Idle;
    private object? _current;

    /// <summary>Not started, or ended with every handler already called.</summary>
    public bool IsIdle => _phase == Phase.Idle;

    public object? Current => _current;

    public void Rewind()
    {
        _phase = Phase.HoldingBack;
        _current = null;
    }

    public bool MoveNext()
    {
        switch (_phase)
        {
            case Phase.HoldingBack:
                // Nothing of the routine runs inside the call that starts it: its first step is next frame.
                _phase = Phase.Driving;
                _current = null;
                return true;
            case Phase.Driving:
                if (coroutine.Advance(out _current))
                    return true;
                _phase = Phase.Ending;
                coroutine.RaiseFinished();
                _phase = Phase.Idle;
                coroutine.OnWrapperEnded(this);
                return false;
            default:
                return false;
        }
    }

    public void Reset() => throw new NotSupportedException();

    private enum Phase
    {
        Idle,
        HoldingBack,
        Driving,
        Ending,
    }
}
