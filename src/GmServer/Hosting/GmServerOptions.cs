using System.Net;
using Microsoft.Extensions.Logging;

namespace ConvoyRush.GmServer.Hosting;

/// <summary>How to start a GM server: where its data lives, where it listens, and the games it serves.</summary>
public sealed class GmServerOptions
{
    /// <summary>
    /// The folder of the server's SQLite file. It must exist and be readable; the file is created in
    /// it on the first start. Not needed with <see cref="PostgresConnectionString"/>.
    /// </summary>
    public string? DataDirectory { get; init; }

    /// <summary>A PostgreSQL connection string, for several instances on one database; SQLite when absent.</summary>
    public string? PostgresConnectionString { get; init; }

    /// <summary>The address to listen on: the loopback address unless the server runs behind a load balancer.</summary>
    public IPAddress BindAddress { get; init; } = IPAddress.Loopback;

    /// <summary>
    /// The reverse proxy in front of the server (one that ends TLS): requests from this address are
    /// taken to come from the client its X-Forwarded-For header names, for the log and for the
    /// admin token's limit per address. Without it, the connection's own address counts.
    /// </summary>
    public IPAddress? TrustedProxy { get; init; }

    /// <summary>The port to listen on; 0 takes a free one (read it from <see cref="GmServerHost.BaseUrl"/>).</summary>
    public int Port { get; init; }

    /// <summary>The games to serve, saved into the database at start. Games saved earlier are served too.</summary>
    public IReadOnlyList<GmGameOptions> Games { get; init; } = [];

    /// <summary>Requests with a larger body are refused.</summary>
    public long MaxRequestBodyBytes { get; init; } = 1024 * 1024;

    /// <summary>
    /// How long a query may wait for the database (a busy SQLite file, a slow PostgreSQL) before the
    /// request is answered with "send again later". Whole seconds, at least one.
    /// </summary>
    public TimeSpan DatabaseTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// On PostgreSQL, whether the writes that arrive together share one transaction and one commit
    /// (the default: fewer round trips and disk waits under load), or each request writes in a
    /// transaction of its own on a pooled connection. SQLite always batches.
    /// </summary>
    public bool BatchWrites { get; init; } = true;

    /// <summary>
    /// For a test of what a crash leaves: once the server listens, the process kills itself when a
    /// batch's commit is about to be sent (on PostgreSQL, before the round trip that carries it
    /// with the batch's last statements).
    /// </summary>
    internal bool ExitBeforeCommit { get; init; }

    /// <summary>The server's clock: stored times and the answer's "serverTime".</summary>
    public TimeProvider TimeProvider { get; init; } = TimeProvider.System;

    /// <summary>
    /// The token that opens the report page (GET /report); without one the page answers 401. A secret:
    /// it is never logged or stored.
    /// </summary>
    public string? AdminToken { get; init; }

    /// <summary>
    /// Whether GET /metrics serves the server's measurements in the Prometheus text format (behind
    /// the admin token). Off by default: the game's embedded server starts no metrics pipeline.
    /// </summary>
    public bool EnableMetrics { get; init; }

    /// <summary>Where the server's log goes; nothing is logged when absent.</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; init; }
}
