using System.Numerics;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Tweening;
using ConvoyRush.Game.Gameplay.Movement;

namespace ConvoyRush.Game.Screens.Tutorials;

/// <summary>A hand that presses and holds on a point; finishes on the next press.</summary>
public sealed class HoldTutorial : TutorialBase
{
    private Vector3 _initialScale = Vector3.One;
    private Action<Vector2>? _onPointerDown;

    public RectTransform? HoldPoint { get; set; }

    public override void Animate(Action? onComplete, string text, float speedMultiplier)
    {
        base.Animate(onComplete, text, 1.0f);
        if (HandImage is { } hand)
            hand.Transform.LocalScale = _initialScale;
        if (InputController.Instance is not null)
        {
            _onPointerDown ??= OnPointerDown;
            InputController.PointerDown += _onPointerDown;
        }
        if (HandImage is not { } handImage || HoldPoint is not { } holdPoint)
            return;
        var d = 1f / speedMultiplier;
        var sequence = World.Tweens.Sequence();
        sequence.Append(handImage.Transform.ScaleTo(0.9f * _initialScale, 0.9f * d).SetEase(Ease.Linear));
        sequence.Append(holdPoint.Transform.ScaleTo(1.5f * _initialScale, 0.9f * d).SetEase(Ease.Linear));
        sequence.Append(handImage.Transform.ScaleTo(_initialScale, 0.6f * d).SetEase(Ease.Linear).SetDelay(0.5f));
        sequence.Join(holdPoint.Transform.ScaleTo(_initialScale, 0.6f * d).SetEase(Ease.Linear).SetDelay(0.5f));
        sequence.SetLoops(-1, LoopType.Restart).SetTarget(handImage.Transform);
    }

    private void OnPointerDown(Vector2 position)
    {
        InputController.PointerDown -= _onPointerDown;
        OnFinish();
        if (HandImage is { } hand)
            hand.Transform.LocalScale = _initialScale;
    }
}
