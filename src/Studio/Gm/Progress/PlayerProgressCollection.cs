namespace ConvoyRush.Studio.Gm.Progress;

/// <summary>The finished records of one "/updatePlayerProgress" request, serialized to build its payload.</summary>
public sealed class PlayerProgressCollection
{
    public List<PlayerProgress> ProgressList = [];
}
