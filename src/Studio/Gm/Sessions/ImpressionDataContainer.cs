namespace ConvoyRush.Studio.Gm.Sessions;

/// <summary>The impressions collected for one session record, stored and sent as its JSON.</summary>
public sealed class ImpressionDataContainer
{
    public List<ImpressionData> impressionDataList = [];
}
