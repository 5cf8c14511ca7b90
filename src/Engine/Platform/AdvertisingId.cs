namespace ConvoyRush.Engine.Platform;

public static class AdvertisingId
{
    /// <summary>What a desktop answers: it has no advertising identifier.</summary>
    public const string Zero = "00000000-0000-0000-0000-000000000000";
}
