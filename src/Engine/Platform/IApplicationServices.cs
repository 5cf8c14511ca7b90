namespace ConvoyRush.Engine.Platform;

/// <summary>How the network can be reached right now.</summary>
public enum NetworkReachability
{
    NotReachable,
    ViaCarrierData,
    ViaLocalArea,
}

/// <summary>Application-level services of the platform.</summary>
public interface IApplicationServices
{
    /// <summary>The platform name, for example "Linux", "Windows" or "OSX".</summary>
    string Platform { get; }
    string Version { get; }
    string Identifier { get; }

    /// <summary>English name of the system language, for example "English".</summary>
    string SystemLanguage { get; }

    NetworkReachability Reachability { get; }

    /// <summary>Answers with the advertising identifier, tracking switch and an error text (empty when none).</summary>
    void RequestAdvertisingIdentifier(Action<string, bool, string> callback);

    /// <summary>Opens an http or https address in the desktop's browser; false (and a log line) for anything else.</summary>
    bool OpenUrl(string url);

    /// <summary>Asks the host to end the application after the current frame.</summary>
    void Quit();

    bool QuitRequested { get; }
}
