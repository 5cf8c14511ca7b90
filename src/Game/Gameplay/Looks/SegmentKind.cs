namespace ConvoyRush.Game.Gameplay.Looks;

/// <summary>Which piece of a vehicle a segment template builds.</summary>
public enum SegmentKind
{
    Back,
    Middle,
    Front,
}
