using System.Numerics;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Tweening;
using ConvoyRush.Game.Gameplay.Movement;

namespace ConvoyRush.Game.Screens.Tutorials;

/// <summary>A hand that presses down and holds while a ring grows under it; finishes on the next press.</summary>
internal sealed class HoldTutorial : TutorialBase
{
    private readonly Vector3 _initialScale = Vector3.One;
    private Action<Vector2>? _onPointerDown;

    /// <summary>The ring under the fingertip that grows while the hand holds.</summary>
    public RectTransform? HoldPoint { get; set; }

    public override void Animate(Action? onComplete, string text, float speedMultiplier)
    {
        var hand = Hand;
        var point = HoldPoint?.Transform
            ?? throw new InvalidOperationException("HoldTutorial on '" + SceneObject.Name + "' has no hold point.");
        base.Animate(onComplete, text, 1f);
        hand.LocalScale = _initialScale;
        if (InputController.Instance is not null)
        {
            _onPointerDown ??= OnPointerDown;
            // A hint stopped without a press is still subscribed; one subscription is enough.
            InputController.PointerDown -= _onPointerDown;
            InputController.PointerDown += _onPointerDown;
        }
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
