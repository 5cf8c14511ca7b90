using ConvoyRush.GmServer.Hosting;

namespace ConvoyRush.Studio.Tests.Gm;

/// <summary>The real GM server on 127.0.0.1, its SQLite file in a temporary folder that outlives a stop.</summary>
public sealed class ReferenceServer : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("convoy-gm-").FullName;
    private GmServerHost? _host;

    public string BaseUrl => _host?.BaseUrl ?? throw new InvalidOperationException("The server is not running.");

    /// <summary>Starts the server with the test game and its remote settings, on <paramref name="port"/> (0: a free one).</summary>
    public ReferenceServer Start(string remoteSettingsJson = "{}", float minClientVersion = 0f, int port = 0)
    {
        _host = GmServerHost.StartAsync(new GmServerOptions
        {
            DataDirectory = _folder,
            Port = port,
            Games =
            [
                new GmGameOptions
                {
                    GameId = GmTest.GameId,
                    SecretKey = GmTest.SecretKey,
                    RemoteSettingsJson = remoteSettingsJson,
                    GameSettings = new() { MinClientVersion = minClientVersion },
                },
            ],
        }, CancellationToken.None).GetAwaiter().GetResult();
        return this;
    }

    public void Stop()
    {
        _host?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _host = null;
    }

    /// <summary>Every file the server wrote, for the secret-key scan.</summary>
    public IEnumerable<string> Files => Directory.EnumerateFiles(_folder, "*", SearchOption.AllDirectories);

    public void Dispose()
    {
        Stop();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
