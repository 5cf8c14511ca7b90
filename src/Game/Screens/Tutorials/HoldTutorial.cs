using System.Numerics;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Tweening;

namespace ConvoyRush.Game.Screens.Tutorials;

/// <summary>A hand that presses down and holds while a ring grows under it; finishes on the next press.</summary>
internal sealed class HoldTutorial : TutorialBase
{
    private readonly Vector3 _initialScale = Vector3.One;

    /// <summary>The ring under the fingertip that grows while the hand holds.</summary>
    public RectTransform? HoldPoint { get; set; }

    public override void Animate(Action? onComplete, string text, float speedMultiplier)
    {
        var hand = Hand;
        var point = HoldPoint?.Transform
            ?? throw new InvalidOperationException("HoldTutorial on '" + SceneObject.Name + "' has no hold point.");
        base.Animate(onComplete, text, 1f);
        hand.LocalScale = _initialScale;
        var d = 1f / speedMultiplier;
        World.Tweens.Sequence()
            .Append(hand.ScaleTo(_initialScale * 0.9f, 0.9f * d).SetEase(Ease.Linear))
            .Append(point.ScaleTo(_initialScale * 1.5f, 0.9f * d).SetEase(Ease.Linear))
            .Append(hand.ScaleTo(_initialScale, 0.6f * d).SetDelay(0.5f).SetEase(Ease.Linear))
            .Join(point.ScaleTo(_initialScale, 0.6f * d).SetDelay(0.5f).SetEase(Ease.Linear))
            .SetLoops(-1, LoopType.Restart)
            // Owned by the hand, so completing the hand's tweens at the end completes the whole press.
            .SetTarget(hand);
    }

    protected override bool CompletedByDrag => false;

    protected override void OnGesturePerformed() => Hand.LocalScale = _initialScale;
}
