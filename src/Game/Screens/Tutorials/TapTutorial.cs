/*
 * Loops a shrinking and growing hand as a tap hint, while the base class shows the view, waits for
 * the press and hides it again.
 */
using System.Numerics;
using ConvoyRush.Engine.Tweening;

namespace ConvoyRush.Game.Screens.Tutorials;

/// <summary>A hand that pulses as if tapping; finishes on the next press.</summary>
internal sealed class TapTutorial : TutorialBase
{
    private const float PulseScale = 0.8f;
    private const float PulseSeconds = 0.6f;

    private readonly Vector3 _initialScale = Vector3.One;

    public override void Animate(Action? onComplete, string text, float speedMultiplier)
    {
        var hand = Hand;
        base.Animate(onComplete, text, 1f);
        hand.LocalScale = _initialScale;
        // Yoyo makes this the time of one direction: a multiplier of 2 gives 0.5 × 0.6 = 0.3 s
        // down and 0.3 s back.
        hand.ScaleTo(hand.LocalScale * PulseScale, 1f / speedMultiplier * PulseSeconds)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Yoyo);
    }

    protected override bool CompletedByDrag => false;

    protected override void OnGesturePerformed() => Hand.LocalScale = _initialScale;
}
