namespace ConvoyRush.Studio.Gm;

/// <summary>The backend settings the integrator sets on the controller.</summary>
public sealed class GameSettings
{
    public string AppStoreId { get; set; } = "";
    public bool PersistentProgressEnabled { get; set; }
    public bool SubscriptionEnabled { get; set; }
    public bool LegacyMarketingEnabled { get; set; }
}
