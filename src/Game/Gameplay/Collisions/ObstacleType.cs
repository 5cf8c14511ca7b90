namespace ConvoyRush.Game.Gameplay.Collisions;

/// <summary>A static obstacle stands still; a dynamic one shuttles between two points.</summary>
internal enum ObstacleType
{
    Static = 0,
    Dynamic = 1,
}
