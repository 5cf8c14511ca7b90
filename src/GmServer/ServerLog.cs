/*
 * Declares the server's log messages as partial methods whose bodies the logging source generator
 * writes from the attributes. Callers pass the logger in, so the class holds no state.
 */
using System.Net;
using ConvoyRush.Gm.Protocol;
using Microsoft.Extensions.Logging;

namespace ConvoyRush.GmServer;

/// <summary>The server's log lines, compiled once. None of them takes a secret key.</summary>
internal static partial class ServerLog
{
    [LoggerMessage(1, LogLevel.Information, "GM server listening on {BaseUrl}, data in {Database} ({Dialect}), {GameCount} games")]
    public static partial void Listening(ILogger logger, string baseUrl, string database, string dialect, int gameCount);

    [LoggerMessage(2, LogLevel.Debug, "Registered player {PlayerId} of game {GameId}")]
    public static partial void Registered(ILogger logger, long playerId, int gameId);

    /// <summary>
    /// The attribute names no level, so the caller chooses one for each refusal through the level
    /// parameter.
    /// </summary>
    [LoggerMessage(EventId = 3, Message = "Refused {Path} from {Remote} with {Code}: {Message}")]
    public static partial void Refused(ILogger logger, LogLevel level, string path, IPAddress? remote, ServerReturnCode code, string message);

    /// <summary>
    /// Placeholders are matched to parameters by name, not position: gameId comes before playerId
    /// here, the reverse of Registered.
    /// </summary>
    [LoggerMessage(4, LogLevel.Information, "Dropped {Refused} of {Count} design events from player {PlayerId} of game {GameId}: not well-formed")]
    public static partial void DesignEventsRefused(ILogger logger, int refused, int count, int gameId, long playerId);

    /// <summary>
    /// The exception has no placeholder; it goes to the logger as the entry's exception, beside the
    /// message.
    /// </summary>
    [LoggerMessage(6, LogLevel.Warning, "The database failed on {Path}; the client is told to send again")]
    public static partial void TransientFailure(ILogger logger, Exception exception, string path);
}
