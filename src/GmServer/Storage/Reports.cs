namespace ConvoyRush.GmServer.Storage;

/// <summary>One "/updateSession" report.</summary>
internal sealed record SessionReport(int Duration, int RewardedWatched, int InterstitialWatched, int BannerWatched);

/// <summary>One "/payment" report; the price keeps the client's decimal text.</summary>
internal sealed record PaymentReport(bool IsSubscription, string Receipt, string? Price, string? Currency, bool UserInitiated);

/// <summary>One "/performance" report.</summary>
internal sealed record PerformanceReport(string DeviceModel, string DeviceOs, int QualitySetting, int InitialFps, int FinalFps);
