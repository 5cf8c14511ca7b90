namespace ConvoyRush.Studio.Gm.Sessions;

/// <summary>The session records the backend has not confirmed yet: stored, and sent whole as "sessionData".</summary>
public sealed class SentSessionDataContainer
{
    public List<SentSessionData> impressionDataList = [];

    public List<SentSessionData> SentImpressionDataList => impressionDataList;
}
