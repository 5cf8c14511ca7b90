using System.Numerics;
using ConvoyRush.Engine.Tweening;
using ConvoyRush.Game.Gameplay.Movement;

namespace ConvoyRush.Game.Screens.Tutorials;

/// <summary>A hand that pulses as if tapping; finishes on the next press.</summary>
internal sealed class TapTutorial : TutorialBase
{
    private const float PulseScale = 0.8f;
    private const float PulseSeconds = 0.6f;

    private readonly Vector3 _initialScale = Vector3.One;
    private Action<Vector2>? _onPointerDown;

    public override void Animate(Action? onComplete, string text, float speedMultiplier)
    {
        var hand = Hand;
        base.Animate(onComplete, text, 1f);
        hand.LocalScale = _initialScale;
        if (InputController.Instance is not null)
        {
            _onPointerDown ??= OnPointerDown;
            // A hint stopped without a press is still subscribed; one subscription is enough.
            InputController.PointerDown -= _onPointerDown;
            InputController.PointerDown += _onPointerDown;
        }
        hand.ScaleTo(hand.LocalScale * PulseScale, 1f / speedMultiplier * PulseSeconds)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDestroy()
    {
        if (_onPointerDown is not null)
            InputController.PointerDown -= _onPointerDown;
    }

    private void OnPointerDown(Vector2 position)
    {
        InputController.PointerDown -= _onPointerDown;
        OnFinish();
        Hand.LocalScale = _initialScale;
    }
}
