namespace ConvoyRush.Engine.Platform.Headless;

/// <summary>Application services for headless runs: fixed facts, settable reachability, no browser.</summary>
public sealed class HeadlessApplicationServices : IApplicationServices
{
    public string Platform { get; set; } = "Linux";
    public string Version { get; set; } = "1.0";
    public string Identifier { get; set; } = "com.zolvex.convoyrush";
    public string SystemLanguage { get; set; } = "English";
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ViaLocalArea;
    public bool QuitRequested { get; private set; }

    /// <summary>Addresses that <see cref="OpenUrl"/> accepted, in order.</summary>
    public List<string> OpenedUrls { get; } = [];

    /// <summary>What <see cref="RequestAdvertisingIdentifier"/> answers: none (the all-zero identifier) unless set.</summary>
    public string AdvertisingIdentifier { get; set; } = AdvertisingId.Zero;

    public void RequestAdvertisingIdentifier(Action<string, bool, string> callback) =>
        callback(AdvertisingIdentifier, AdvertisingIdentifier != AdvertisingId.Zero, "");

    public bool OpenUrl(string url)
    {
        if (!UrlSafety.IsWebAddress(url))
            return false;
        OpenedUrls.Add(url);
        return true;
    }

    public void Quit() => QuitRequested = true;
}
