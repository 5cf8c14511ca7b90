using System.Collections;

namespace ConvoyRush.Studio.Foundation.Coroutines;

/// <summary>
/// One routine registered under a key. Its wrapper holds the routine back by one frame, then passes
/// every wait the routine yields on to the engine. A stop takes effect when the current wait ends.
/// </summary>
/// <remarks>
/// Every registration gets an instance of its own, so a caller may keep one from
/// <see cref="CoroutineController.CoroutineStarted"/> or <see cref="Finished"/>: once its routine has
/// ended or been stopped, calling <see cref="Stop"/> on it touches nothing.
/// </remarks>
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
        CoroutineWorker.Instance.RunRoutine(CallWrapper());
    }

    /// <summary>
    /// Stops the routine when its current wait ends; a routine that has already ended or been stopped is
    /// left as it is. A registered routine is unregistered at once, as
    /// <see cref="CoroutineController.StopCoroutine(string)"/> does.
    /// </summary>
    public void Stop()
    {
        if (!_running)
            return;
        _running = false;
        _stopped = true;
        CoroutineController.Unregister(this);
    }

    private IEnumerator CallWrapper()
    {
        // Nothing of the routine runs inside the call that starts it: its first step is next frame.
        yield return null;
        while (_running)
        {
            if (!_iEnumerator.MoveNext())
            {
                _running = false;
                break;
            }
            yield return _iEnumerator.Current;
        }
        Callback?.Invoke(_stopped);
        Finished?.Invoke(this, _stopped);
    }
}
