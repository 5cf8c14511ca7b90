namespace ConvoyRush.Gm.Protocol;

/// <summary>
/// Values of the answer member "ServerReturnCode". 0 is success; every other value is a failure.
/// -1 asks the client to send the same report again later (the progress client keeps its batch
/// only for -1 and drops it for any other failure code).
/// </summary>
public enum ServerReturnCode
{
    /// <summary>A transient fault on the server side: send the same request again later.</summary>
    TryAgainLater = -1,
    Success = 0,

    /// <summary>The body is not a form, a field is missing, or a value has the wrong form.</summary>
    MalformedRequest = 1,

    /// <summary>The "gameId" names no game this server holds.</summary>
    UnknownGame = 2,

    /// <summary>The "secretKey" does not match the game's key.</summary>
    WrongSecretKey = 3,

    /// <summary>The body is larger than the server accepts.</summary>
    BodyTooLarge = 4,

    /// <summary>The "playerId" names no player registered for this game.</summary>
    UnknownPlayer = 5,

    /// <summary>No endpoint has this path.</summary>
    UnknownEndpoint = 6,
}
