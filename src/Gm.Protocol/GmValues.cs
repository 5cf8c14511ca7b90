namespace ConvoyRush.Gm.Protocol;

/// <summary>Fixed values that requests carry.</summary>
public static class GmValues
{
    /// <summary>The protocol version of the envelope's "clientApiVersion", as sent.</summary>
    public const string ClientApiVersion = "1.2";

    /// <summary>The "environment" every client sends.</summary>
    public const int Environment = 3;

    public const int PlatformIos = 1;
    public const int PlatformAndroid = 2;

    /// <summary>What "refSource" and "adjustId" carry while no attribution service is integrated.</summary>
    public const string NotIntegrated = "NotIntegrated";

    /// <summary>The all-zero advertising identifier that platforms give when tracking is off.</summary>
    public const string ZeroAdvertisingId = "00000000-0000-0000-0000-000000000000";

    // Booleans travel as 1 or 0.
    public const string True = "1";
    public const string False = "0";
}
