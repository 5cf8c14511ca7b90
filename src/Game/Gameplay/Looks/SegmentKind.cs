namespace ConvoyRush.Game.Gameplay.Looks;

/// <summary>Which piece of a vehicle a segment template builds.</summary>
internal enum SegmentKind
{
    Back,
    Middle,
    Front,
}
