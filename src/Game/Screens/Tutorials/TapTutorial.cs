using System.Numerics;
using ConvoyRush.Engine.Tweening;
using ConvoyRush.Game.Gameplay.Movement;

namespace ConvoyRush.Game.Screens.Tutorials;

/// <summary>A pulsing hand that asks for a tap; finishes on the next press.</summary>
public sealed class TapTutorial : TutorialBase
{
    public const float PulseDuration = 0.6f;

    private Vector3 _initialScale = Vector3.One;
    private Action<Vector2>? _onPointerDown;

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
        if (HandImage is { } pulsing)
        {
            pulsing.Transform.ScaleTo(pulsing.Transform.LocalScale * 0.8f, 1f / speedMultiplier * PulseDuration)
                .SetEase(Ease.Linear)
                .SetLoops(-1, LoopType.Yoyo);
        }
    }

    private void OnPointerDown(Vector2 position)
    {
        InputController.PointerDown -= _onPointerDown;
        OnFinish();
        if (HandImage is { } hand)
            hand.Transform.LocalScale = _initialScale;
    }
}
