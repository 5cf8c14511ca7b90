namespace ConvoyRush.Studio.Analytics;

/// <summary>The analytics tools that reports fan out to, one connector each.</summary>
public enum SupportedAnalyticsTools
{
    GameAnalytics = 0,
    EngineAnalytics = 1,
}
