using System.Numerics;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Engine.Tweening;

namespace ConvoyRush.Game.Screens.Tutorials;

/// <summary>A hand that traces a path of points, over and over; finishes when a real drag begins.</summary>
internal sealed class DragTutorial : TutorialBase
{
    private const float PathSeconds = 1f;

    /// <summary>The points the hand passes through, in order; it starts each loop at the first.</summary>
    public List<Transform> PathTransforms { get; } = [];

    protected override bool CompletedByDrag => true;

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
        // The speed multiplier is not used: one pass always takes a second.
        hand.MoveAlongPath(path, PathSeconds)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Restart);
    }
}
