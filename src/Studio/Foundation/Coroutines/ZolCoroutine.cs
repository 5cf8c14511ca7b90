using System.Collections;

namespace ConvoyRush.Studio.Foundation.Coroutines;

/// <summary>
/// One routine registered under a key. Its wrapper holds the routine back by one frame, then passes
/// every wait the routine yields on to the engine. A stop takes effect when the current wait ends.
/// </summary>
public sealed class ZolCoroutine
{
    private readonly IEnumerator _iEnumerator;
    private bool _running;
    private bool _stopped;

    public ZolCoroutine(string key, IEnumerator routine, Action<bool>? callback = null)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(routine);
        Key = key;
        _iEnumerator = routine;
        Callback = callback;
    }

    public string Key { get; }

    /// <summary>Called with isStopped when the routine ends or, after a stop, when its pending wait ends.</summary>
    public Action<bool>? Callback { get; }

    /// <summary>Raised right after <see cref="Callback"/>, with this coroutine and isStopped.</summary>
    public event Action<ZolCoroutine, bool>? Finished;

    public bool Running => _running;

    public void Start()
    {
        _running = true;
        CoroutineWorker.Instance.StartRoutine(CallWrapper());
    }

    public void Stop()
    {
        _running = false;
        _stopped = true;
    }

    private IEnumerator CallWrapper()
    {
        // Nothing of the routine runs inside the call that starts it: its first step is next frame.
        yield return null;
        while (_running)
        {
            if (_iEnumerator.MoveNext())
                yield return _iEnumerator.Current;
            else
                _running = false;
        }
        Callback?.Invoke(_stopped);
        Finished?.Invoke(this, _stopped);
    }
}
