namespace ConvoyRush.Engine.Tweening;

/// <summary>
/// A kind of tween the manager keeps idle objects of, to reuse the ones callers gave up with
/// <see cref="TweenSettings.SetRecyclable"/>. The reset half of the contract is
/// <see cref="Tween.ResetForReuse"/>: a tween going back to the pool lets go of its target, value
/// source and callbacks and becomes a new idle tween of its kind.
/// </summary>
public interface IPooledTween<TSelf>
    where TSelf : Tween, IPooledTween<TSelf>
{
    /// <summary>A new idle tween of this kind, for the pool to hand out when it has none.</summary>
    static abstract TSelf Create(TweenManager manager);
}
