using ConvoyRush.Engine.Platform;
using ConvoyRush.GmServer.Hosting;

namespace ConvoyRush.Desktop.Backend;

/// <summary>
/// The reference GM server started in this process on a free loopback port, its SQLite file in the
/// game's data folder, serving the game of <see cref="GmSettingsFile"/>.
/// </summary>
internal sealed class EmbeddedGmServer : IDisposable
{
    private readonly GmServerHost _host;

    private EmbeddedGmServer(GmServerHost host) => _host = host;

    public string BaseUrl => _host.BaseUrl;

    /// <summary>The running server, or null (with the reason in the log) when it cannot start; the game then runs offline.</summary>
    public static EmbeddedGmServer? TryStart(string dataDirectory, GmSettingsFile settings, ILogSink log)
    {
        var options = new GmServerOptions
        {
            DataDirectory = dataDirectory,
            Port = 0,
            Games = [new GmGameOptions { GameId = settings.GameId, SecretKey = settings.SecretKey }],
        };
        try
        {
            // Start-up is a database open and a bind on loopback; the window opens right after.
            return new EmbeddedGmServer(GmServerHost.StartAsync(options, CancellationToken.None).GetAwaiter().GetResult());
        }
        catch (GmServerStartException exception)
        {
            log.Error("The embedded GM server did NOT start; the game runs offline: " + exception.Message);
            return null;
        }
    }

    public void Dispose() => _host.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
