using System.Numerics;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Engine.Tweening;
using ConvoyRush.Game.Gameplay.Movement;

namespace ConvoyRush.Game.Screens.Tutorials;

/// <summary>A hand that traces a path of points, over and over; finishes when a real drag begins.</summary>
internal sealed class DragTutorial : TutorialBase
{
    private const float PathSeconds = 1f;

    private Action<Vector3>? _onDrag;

    /// <summary>The points the hand passes through, in order; it starts each loop at the first.</summary>
    public List<Transform> PathTransforms { get; } = [];

    public override void Animate(Action? onComplete, string text, float speedMultiplier)
    {
        if (PathTransforms.Count == 0)
            throw new InvalidOperationException("DragTutorial on '" + SceneObject.Name + "' has no path points.");
        var hand = Hand;
        hand.Position = PathTransforms[0].Position;
        base.Animate(onComplete, text, 1f);
        var path = new Vector3[PathTransforms.Count];
        for (var i = 0; i < path.Length; i++)
            path[i] = PathTransforms[i].Position;
        if (InputController.Instance is not null)
        {
            _onDrag ??= OnDrag;
            // A hint stopped without a drag is still subscribed; one subscription is enough.
            InputController.DragBegin -= _onDrag;
            InputController.DragBegin += _onDrag;
        }
        // The speed multiplier is not used: one pass always takes a second.
        hand.MoveAlongPath(path, PathSeconds)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Restart);
    }

    protected override void OnDestroy()
    {
        if (_onDrag is not null)
            InputController.DragBegin -= _onDrag;
    }

    private void OnDrag(Vector3 dir)
    {
        InputController.DragBegin -= _onDrag;
        OnFinish();
    }
}
