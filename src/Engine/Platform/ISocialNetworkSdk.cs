namespace ConvoyRush.Engine.Platform;

/// <summary>
/// A social network's SDK as the game uses it: started once, told whether the player allows
/// advertiser tracking, and told that the app was activated. Its callbacks run on the main thread.
/// </summary>
public interface ISocialNetworkSdk
{
    bool IsInitialized { get; }

    /// <summary>
    /// Starts the SDK. <paramref name="initialized"/> runs when the start has ended (successfully or
    /// not: <see cref="IsInitialized"/> says which); <paramref name="gameShown"/> runs with false when
    /// the SDK's own screens cover the game and with true when the game shows again.
    /// </summary>
    void Initialize(Action initialized, Action<bool> gameShown);

    void SetAdvertiserTrackingEnabled(bool enabled);

    void ActivateApp();
}
