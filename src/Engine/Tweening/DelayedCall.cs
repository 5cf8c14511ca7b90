namespace ConvoyRush.Engine.Tweening;

/// <summary>A tween without a value that runs an action when its time is up.</summary>
internal sealed class DelayedCall : Tween
{
    private Action? _action;

    public DelayedCall(TweenManager manager, float seconds, Action? action, bool isReused = false)
        : base(manager, CheckSeconds(seconds))
    {
        _action = action;
        IsReused = isReused;
        Ease = Ease.Linear;
    }

    /// <summary>Owned by the manager and never handed out, so it can be taken again once it is done.</summary>
    public bool IsReused { get; }

    /// <summary>Makes a finished reused call a new one that runs <paramref name="action"/> after <paramref name="seconds"/>.</summary>
    public void Rearm(float seconds, Action action)
    {
        ResetState(CheckSeconds(seconds));
        _action = action;
        Ease = Ease.Linear;
    }

    /// <summary>Lets go of the action, so a call waiting in the pool keeps nothing alive.</summary>
    public void Release()
    {
        _action = null;
        Target = null;
        KillCallback = null;
    }

    private protected override void Startup()
    {
    }

    private protected override void Render(long loop, float progress)
    {
    }

    private protected override void OnCompleting() => _action?.Invoke();

    private static float CheckSeconds(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delayed call needs a finite number of seconds, 0 or more.");
        return seconds;
    }
}
