namespace ConvoyRush.Gm.Protocol;

/// <summary>Member names of the JSON answers.</summary>
public static class GmAnswerMembers
{
    /// <summary>Every answer's result code (<see cref="Protocol.ServerReturnCode"/>).</summary>
    public const string ServerReturnCode = "ServerReturnCode";

    /// <summary>A failure answer's short explanation for people reading logs; clients do not act on it.</summary>
    public const string Message = "message";

    // "/initialize"
    public const string PlayerId = "playerId";
    public const string AbTestId = "abTestId";
    public const string AbTestGroup = "abTestGroup";

    /// <summary>A string holding a JSON object whose members are <see cref="GmGameSettingsMembers"/>.</summary>
    public const string GameSettings = "gameSettings";

    /// <summary>Unix time in milliseconds.</summary>
    public const string ServerTime = "serverTime";

    /// <summary>A string holding the JSON object of the remote settings ("{}" when there are none).</summary>
    public const string Settings = "settings";

    /// <summary>The quality level 1 to 10 the backend chose for the device, when it has one.</summary>
    public const string QualitySetting = "qualitySetting";
}
