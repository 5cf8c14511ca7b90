using ConvoyRush.Engine.Scenes;
using ConvoyRush.Engine.Tweening;

namespace ConvoyRush.Game.Gameplay.Collisions;

/// <summary>Marks an obstacle as destroying or not; a dynamic one shuttles between two points for ever.</summary>
internal sealed class ObstacleBehaviour : Component
{
    public ObstacleType Type { get; set; }

    public Transform? FirstPos { get; set; }
    public Transform? SecondPos { get; set; }

    /// <summary>Seconds for one way.</summary>
    public float Duration { get; set; }

    public Ease Ease { get; set; } = Ease.Linear;

    /// <summary>A hit destroys the segment and cuts the column; false only knocks the segment out.</summary>
    public bool IsDestroys { get; set; } = true;

    protected override void Awake()
    {
        if (Type != ObstacleType.Dynamic || FirstPos is null || SecondPos is null)
            return;
        Transform.Position = FirstPos.Position;
        Transform.MoveTo(SecondPos.Position, Duration).SetEase(Ease).SetLoops(-1, LoopType.Yoyo);
    }
}
