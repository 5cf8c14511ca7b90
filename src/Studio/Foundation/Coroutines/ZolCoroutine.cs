using System.Collections;

namespace ConvoyRush.Studio.Foundation.Coroutines;

/// <summary>
/// One routine registered under a key. Its wrapper holds the routine back by one frame, then passes
/// every wait the routine yields on to the engine. A stop takes effect when the current wait ends.
/// </summary>
/// <remarks>
/// The instances that <see cref="CoroutineController"/> creates for its keyed starts are reused: one is
/// valid from <see cref="CoroutineController.CoroutineStarted"/> until its <see cref="Finished"/> has been
/// raised, and may then carry another key and routine. Keep what you need from it, not the instance.
/// An instance constructed by a caller is never reused.
/// </remarks>
public sealed class ZolCoroutine
{
    private IEnumerator? _iEnumerator;
    private CoroutineWrapper? _wrapper;
    private bool _reusable;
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

    private ZolCoroutine() => Key = "";

    public string Key { get; private set; }

    /// <summary>Called with isStopped when the routine ends or, after a stop, when its pending wait ends.</summary>
    public Action<bool>? Callback { get; private set; }

    /// <summary>Raised right after <see cref="Callback"/>, with this coroutine and isStopped.</summary>
    public event Action<ZolCoroutine, bool>? Finished;

    public bool Running => _running;

    /// <summary>A blank instance that goes back to the controller once its wrapper has ended.</summary>
    internal static ZolCoroutine CreateReusable()
    {
        var coroutine = new ZolCoroutine { _reusable = true };
        coroutine._wrapper = new CoroutineWrapper(coroutine);
        return coroutine;
    }

    /// <summary>Readies a reusable instance, new or ended, for a key and routine.</summary>
    internal void Prepare(string key, IEnumerator routine, Action<bool>? callback)
    {
        Key = key;
        _iEnumerator = routine;
        Callback = callback;
        _running = false;
        _stopped = false;
    }

    public void Start()
    {
        _running = true;
        var wrapper = _wrapper;
        if (wrapper is null || !wrapper.IsIdle)
        {
            // A second start while the first wrapper still runs drives the routine from both, as it
            // always has; such an instance is never handed out again.
            if (wrapper is not null)
                _reusable = false;
            wrapper = new CoroutineWrapper(this);
            _wrapper ??= wrapper;
        }
        wrapper.Rewind();
        CoroutineWorker.Instance.RunRoutine(wrapper);
    }

    public void Stop()
    {
        _running = false;
        _stopped = true;
    }

    /// <summary>Advances the routine by one step while running; false once it has ended or was stopped.</summary>
    internal bool Advance(out object? yielded)
    {
        if (_running && _iEnumerator!.MoveNext())
        {
            yielded = _iEnumerator.Current;
            return true;
        }
        _running = false;
        yielded = null;
        return false;
    }

    /// <summary>The callback, then <see cref="Finished"/>.</summary>
    internal void RaiseFinished()
    {
        Callback?.Invoke(_stopped);
        Finished?.Invoke(this, _stopped);
    }

    /// <summary>After <paramref name="wrapper"/> has ended for good: a reusable instance goes back to the controller.</summary>
    internal void OnWrapperEnded(CoroutineWrapper wrapper)
    {
        if (!_reusable || wrapper != _wrapper)
            return;
        _iEnumerator = null;
        Callback = null;
        Finished = null;
        CoroutineController.Recycle(this);
    }
}
