using ConvoyRush.Gm.Protocol;
using ConvoyRush.GmServer.Hosting;
using Microsoft.Data.Sqlite;

namespace ConvoyRush.Studio.Tests.Gm;

/// <summary>The real GM server on 127.0.0.1, its SQLite file in a temporary folder that outlives a stop.</summary>
public sealed class ReferenceServer : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("convoy-gm-").FullName;
    private GmServerHost? _host;
    private int _port;

    public string BaseUrl => _host?.BaseUrl ?? throw new InvalidOperationException("The server is not running.");

    /// <summary>
    /// Starts the server with the test game and its remote settings, on <paramref name="port"/>; 0 takes
    /// the port of the previous start when there was one (so a client keeps its tracker address across
    /// a restart), else a free one.
    /// </summary>
    public ReferenceServer Start(string remoteSettingsJson = "{}", float minClientVersion = 0f, int port = 0, GmGameSettings? gameSettings = null, int? qualitySetting = null)
    {
        _host = GmServerHost.StartAsync(new GmServerOptions
        {
            DataDirectory = _folder,
            Port = port != 0 ? port : _port,
            Games =
            [
                new GmGameOptions
                {
                    GameId = GmTest.GameId,
                    SecretKey = GmTest.SecretKey,
                    RemoteSettingsJson = remoteSettingsJson,
                    GameSettings = (gameSettings ?? GmGameOptions.DefaultGameSettings) with { MinClientVersion = minClientVersion },
                    QualitySetting = qualitySetting,
                },
            ],
        }, CancellationToken.None).GetAwaiter().GetResult();
        _port = new Uri(_host.BaseUrl).Port;
        return this;
    }

    public void Stop()
    {
        _host?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _host = null;
    }

    /// <summary>Every file the server wrote, for the secret-key scan.</summary>
    public IEnumerable<string> Files => Directory.EnumerateFiles(_folder, "*", SearchOption.AllDirectories);

    /// <summary>The rows of a query on the server's database, each as its columns' text.</summary>
    public List<string[]> Rows(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(_folder, "gmserver.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<string[]>();
        while (reader.Read())
        {
            var row = new string[reader.FieldCount];
            for (var i = 0; i < row.Length; i++)
                row[i] = Convert.ToString(reader.GetValue(i), System.Globalization.CultureInfo.InvariantCulture) ?? "";
            rows.Add(row);
        }
        return rows;
    }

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
