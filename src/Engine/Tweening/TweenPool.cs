namespace ConvoyRush.Engine.Tweening;

/// <summary>Idle tweens of each kind, given up by their callers, waiting to be armed as new ones.</summary>
internal sealed class TweenPool(TweenManager manager)
{
    private readonly Dictionary<Type, Stack<Tween>> _idle = [];

    /// <summary>Idle tweens of all kinds.</summary>
    public int IdleCount { get; private set; }

    /// <summary>An idle tween of kind <typeparamref name="T"/>, reused when one waits, else new.</summary>
    public T Take<T>()
        where T : Tween, IPooledTween<T> =>
        Idle(typeof(T)).TryPop(out var tween) ? Taken((T)tween) : T.Create(manager);

    /// <summary>Takes back a tween that nobody holds any more, reset so it keeps nothing alive.</summary>
    public void Return(Tween tween)
    {
        tween.ResetForReuse();
        Idle(tween.GetType()).Push(tween);
        IdleCount++;
    }

    /// <summary>Creates idle tweens of kind <typeparamref name="T"/> until <paramref name="count"/> wait.</summary>
    public void Reserve<T>(int count)
        where T : Tween, IPooledTween<T>
    {
        var idle = Idle(typeof(T));
        while (idle.Count < count)
        {
            idle.Push(T.Create(manager));
            IdleCount++;
        }
    }

    private T Taken<T>(T tween)
    {
        IdleCount--;
        return tween;
    }

    private Stack<Tween> Idle(Type kind)
    {
        if (!_idle.TryGetValue(kind, out var idle))
            _idle.Add(kind, idle = new Stack<Tween>());
        return idle;
    }
}
