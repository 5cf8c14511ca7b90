namespace ConvoyRush.Engine.Tweening;

/// <summary>A tween without a value that runs an action when its time is up.</summary>
public sealed class DelayedCall : Tween, IPooledTween<DelayedCall>
{
    private Action? _action;

    private DelayedCall(TweenManager manager)
        : base(manager, 0f)
    {
    }

    static DelayedCall IPooledTween<DelayedCall>.Create(TweenManager manager) => new(manager);

    /// <summary>Sets a new or reused call up to run <paramref name="action"/> after <paramref name="seconds"/>.</summary>
    internal DelayedCall Arm(float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delayed call needs a finite number of seconds, 0 or more.");
        Duration = seconds;
        Ease = Ease.Linear;
        _action = action;
        return this;
    }

    private protected override void Startup()
    {
    }

    private protected override void Render(long loop, float progress)
    {
    }

    private protected override void OnCompleting() => _action?.Invoke();

    private protected override void ResetKind() => _action = null;
}
