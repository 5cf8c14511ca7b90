using ConvoyRush.Engine.Hosting;
using ConvoyRush.GmServer.Hosting;
using ConvoyRush.Studio.Gm;

namespace ConvoyRush.Game.Tests.Backend;

/// <summary>The reference GM server on 127.0.0.1, its SQLite file in a temporary folder, serving one test game.</summary>
public sealed class LoopbackGm : IDisposable
{
    public const int GameId = 5;
    public const string SecretKey = "loopback-test-key-3f81";

    private readonly GmServerHost _host;
    private readonly string _folder;

    public LoopbackGm(GmGameOptions? game = null)
    {
        _folder = Directory.CreateTempSubdirectory("convoy-game-gm-").FullName;
        var options = new GmServerOptions
        {
            DataDirectory = _folder,
            Games = [game ?? Game()],
        };
        _host = GmServerHost.StartAsync(options, CancellationToken.None).GetAwaiter().GetResult();
        Connection = new GmConnection { TrackerUrl = _host.BaseUrl, GameId = GameId, SecretKey = SecretKey };
    }

    public GmConnection Connection { get; }

    /// <summary>The rows of a query on the server's database, each as its columns' text.</summary>
    public List<string[]> Rows(string sql)
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(_folder, "gmserver.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<string[]>();
        while (reader.Read())
            rows.Add([.. Enumerable.Range(0, reader.FieldCount).Select(i => Convert.ToString(reader.GetValue(i), System.Globalization.CultureInfo.InvariantCulture) ?? "")]);
        return rows;
    }

    /// <summary>The test game, with whatever <paramref name="settings"/> changes.</summary>
    public static GmGameOptions Game(Gm.Protocol.GmGameSettings? settings = null, string remoteSettingsJson = "{}", GmAbTestOptions? abTest = null) => new()
    {
        GameId = GameId,
        SecretKey = SecretKey,
        GameSettings = settings ?? GmGameOptions.DefaultGameSettings,
        RemoteSettingsJson = remoteSettingsJson,
        AbTest = abTest,
    };

    /// <summary>
    /// Steps the host until <paramref name="condition"/> holds, giving the server a moment of real time
    /// between frames, so the manual clock's request time-outs never race an answer on its way.
    /// </summary>
    public static bool StepUntil(HeadlessHost host, Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Thread.Sleep(3);
            host.Step();
        }
        return condition();
    }

    public void Dispose()
    {
        _host.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // SQLite may still hold its file for a moment; the temporary folder is the system's to clear.
        }
    }
}
