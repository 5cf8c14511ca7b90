using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Desktop;
using ConvoyRush.GmServer.Hosting;
using ConvoyRush.Studio.Gm;
using Microsoft.Extensions.Logging;

namespace ConvoyRush.Desktop.Backend;

/// <summary>
/// The GM server the game registers with in this run: by default the reference server in this
/// process on a free loopback port, its SQLite file in the game's data folder; with --gm-url another
/// one; with --offline none. The embedded server starts while the window opens.
/// </summary>
internal sealed class GameBackend : IDisposable
{
    private readonly ILogSink _log;
    private readonly GmSettingsFile? _settings;
    private readonly string? _trackerUrl;
    private readonly Task<GmServerHost>? _serverStart;
    private GmConnection? _connection;

    private GameBackend(ILogSink log, GmSettingsFile? settings, string? trackerUrl, Task<GmServerHost>? serverStart)
    {
        _log = log;
        _settings = settings;
        _trackerUrl = trackerUrl;
        _serverStart = serverStart;
    }

    /// <summary>Reads the game's backend settings and begins starting the embedded server, if this run has one; returns at once.</summary>
    public static GameBackend Begin(DesktopOptions options, ILogSink log)
    {
        if (options.Offline)
            return new GameBackend(log, null, null, null);
        var settings = GmSettingsFile.Load(Path.Combine(AppContext.BaseDirectory, GmSettingsFile.FileName), out var error);
        if (settings is null)
        {
            log.Error("The GM settings cannot be used, so the game runs offline: " + error);
            return new GameBackend(log, null, null, null);
        }
        if (options.GmUrl is { } url)
            return new GameBackend(log, settings, url, null);
        var data = UserFolders.Data(options.DataDir);
        if (UserFolders.ProblemWith(data) is { } problem)
        {
            log.Error($"The embedded GM server needs the data folder {data}, which cannot be used ({problem}); the game runs offline.");
            return new GameBackend(log, null, null, null);
        }
        var serverOptions = new GmServerOptions
        {
            DataDirectory = data,
            Port = 0,
            Games = [new GmGameOptions { GameId = settings.GameId, SecretKey = settings.SecretKey }],
            AdminToken = settings.AdminToken,
            ConfigureLogging = logging => logging
                .AddProvider(new ServerLogProvider(log))
                .SetMinimumLevel(LogLevel.Information)
                .AddFilter("Microsoft", LogLevel.Warning),
        };
        // Opening the database and binding the port touch no game state, so they overlap the window's opening.
        return new GameBackend(log, settings, null, Task.Run(() => GmServerHost.StartAsync(serverOptions, CancellationToken.None)));
    }

    /// <summary>
    /// Where the client registers, called on the main thread as the game boots: waits for the embedded
    /// server if it is still starting. When there is none, the connection runs the client offline.
    /// </summary>
    public GmConnection Connect()
    {
        if (_connection is not null)
            return _connection;
        var server = StartedServer();
        var url = _trackerUrl ?? server?.BaseUrl;
        if (server is not null && _settings?.AdminToken is not null)
            _log.Info($"The studio's report page: {server.BaseUrl}/report (its password is the \"adminToken\" of {GmSettingsFile.FileName}).");
        _connection = _settings is null || url is null
            ? new GmConnection()
            : new GmConnection { TrackerUrl = url, GameId = _settings.GameId, SecretKey = _settings.SecretKey };
        RegistrationReport.Follow(_log, _connection);
        return _connection;
    }

    private GmServerHost? StartedServer()
    {
        if (_serverStart is null)
            return null;
        try
        {
            return _serverStart.GetAwaiter().GetResult();
        }
        catch (Exception exception) when (exception is GmServerStartException or IOException)
        {
            _log.Error("The embedded GM server did NOT start; the game runs offline: " + exception.Message);
            return null;
        }
    }

    /// <summary>Stops the embedded server, also one that is still starting.</summary>
    public void Dispose()
    {
        if (_serverStart is null)
            return;
        try
        {
            _serverStart.GetAwaiter().GetResult().DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        catch (Exception exception) when (exception is GmServerStartException or IOException)
        {
            // It never ran; Connect has said why.
        }
    }
}
