using System.Numerics;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Engine.Tweening;
using ConvoyRush.Game.Gameplay.Movement;

namespace ConvoyRush.Game.Screens.Tutorials;

/// <summary>A hand that traces a path over and over; finishes once a real drag begins.</summary>
public sealed class DragTutorial : TutorialBase
{
    public const float PathDuration = 1f;

    private Action<Vector3>? _onDrag;

    /// <summary>The points the hand travels through, in order.</summary>
    public List<Transform> PathTransforms { get; } = [];

    public override void Animate(Action? onComplete, string text, float speedMultiplier)
    {
        if (HandImage is { } hand && PathTransforms.Count > 0)
            hand.Transform.Position = PathTransforms[0].Position;
        base.Animate(onComplete, text, 1.0f);
        var path = new Vector3[PathTransforms.Count];
        for (var i = 0; i < path.Length; i++)
            path[i] = PathTransforms[i].Position;
        if (InputController.Instance is not null)
        {
            _onDrag ??= OnDrag;
            InputController.DragBegin += _onDrag;
        }
        if (HandImage is { } traced && path.Length > 0)
            traced.Transform.MoveAlongPath(path, PathDuration).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
    }

    private void OnDrag(Vector3 direction)
    {
        InputController.DragBegin -= _onDrag;
        OnFinish();
    }
}
