namespace ConvoyRush.Engine.Tweening;

/// <summary>A tween without a value that runs an action when its time is up.</summary>
internal sealed class DelayedCall : Tween
{
    private readonly Action _action;

    public DelayedCall(TweenManager manager, float seconds, Action action)
        : base(manager, CheckSeconds(seconds))
    {
        _action = action;
        Ease = Ease.Linear;
    }

    private protected override void Startup()
    {
    }

    private protected override void Render(long loop, float progress)
    {
    }

    private protected override void OnCompleting() => _action();

    private static float CheckSeconds(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delayed call needs a finite number of seconds, 0 or more.");
        return seconds;
    }
}
