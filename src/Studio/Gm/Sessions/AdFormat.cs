namespace ConvoyRush.Studio.Gm.Sessions;

/// <summary>The kinds of ad the game reports as watched.</summary>
public enum AdFormat
{
    None = 0,
    Banner = 1,
    Interstitial = 2,
    RewardedVideo = 3,
    Native = 4,
}
