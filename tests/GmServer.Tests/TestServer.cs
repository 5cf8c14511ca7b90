using System.Net;
using System.Text.Json;
using ConvoyRush.Gm.Protocol;
using ConvoyRush.GmServer.Hosting;

namespace ConvoyRush.GmServer.Tests;

/// <summary>
/// A real GM server on 127.0.0.1 with its data in a temporary folder (or in a PostgreSQL database),
/// and a client that posts forms to it the way the game does.
/// </summary>
public sealed class TestServer : IAsyncDisposable
{
    public const int GameId = 42;
    public const string SecretKey = "test-secret-8f2c61";

    /// <summary>
    /// Shared by all instances, so connections are reused instead of each server bringing its own
    /// pool of sockets.
    /// </summary>
    private static readonly HttpClient Http = new();

    /// <summary>
    /// Called on every start, so an adjust function given by a test runs again on each restart.
    /// </summary>
    private readonly Func<GmServerOptions> _options;
    /// <summary>
    /// Null on PostgreSQL; when set, this object owns the folder and deletes it on disposal.
    /// </summary>
    private readonly string? _ownedFolder;
    private GmServerHost? _host;

    private TestServer(Func<GmServerOptions> options, string? ownedFolder)
    {
        _options = options;
        _ownedFolder = ownedFolder;
    }

    /// <summary>
    /// Read from the running host each time, so a restart that lands on another port is followed.
    /// Keep no copy of it across restarts.
    /// </summary>
    public string BaseUrl => _host?.BaseUrl ?? throw new InvalidOperationException("The server is not running.");

    /// <summary>The SQLite file, for tests that read what was stored.</summary>
    public string DatabasePath => Path.Combine(_ownedFolder ?? throw new InvalidOperationException("Not on SQLite."), "gmserver.db");

    public string? DataFolder => _ownedFolder;

    public static GmGameOptions Game(Action<GmGameOptionsBuilder>? configure = null)
    {
        var builder = new GmGameOptionsBuilder();
        configure?.Invoke(builder);
        return builder.Build();
    }

    /// <summary>A server on SQLite in a new temporary folder serving the given games (by default the test game).</summary>
    public static Task<TestServer> StartSqliteAsync(params GmGameOptions[] games) => StartSqliteAsync(null, games);

    /// <summary>As <see cref="StartSqliteAsync(GmGameOptions[])"/>, with options changed by <paramref name="adjust"/>.</summary>
    public static Task<TestServer> StartSqliteAsync(Func<GmServerOptions, GmServerOptions>? adjust, params GmGameOptions[] games)
    {
        // Created outside the lambda on purpose: inside it, each restart would get a new, empty
        // folder and lose the stored data.
        var folder = Directory.CreateTempSubdirectory("gmserver-test-").FullName;
        return StartAsync(() => Adjust(new GmServerOptions { DataDirectory = folder, Games = Games(games) }, adjust), folder);
    }

    public static Task<TestServer> StartPostgresAsync(string connectionString, params GmGameOptions[] games) =>
        StartPostgresAsync(connectionString, null, games);

    /// <summary>As <see cref="StartPostgresAsync(string, GmGameOptions[])"/>, with options changed by <paramref name="adjust"/>.</summary>
    public static Task<TestServer> StartPostgresAsync(string connectionString, Func<GmServerOptions, GmServerOptions>? adjust, params GmGameOptions[] games) =>
        StartAsync(() => Adjust(new GmServerOptions { PostgresConnectionString = connectionString, Games = Games(games) }, adjust), null);

    /// <summary>
    /// A call without games arrives as an empty array and gets the default game.
    /// </summary>
    private static GmGameOptions[] Games(GmGameOptions[] games) => games.Length > 0 ? games : [Game()];

    private static GmServerOptions Adjust(GmServerOptions options, Func<GmServerOptions, GmServerOptions>? adjust) =>
        adjust is null ? options : adjust(options);

    private static async Task<TestServer> StartAsync(Func<GmServerOptions> options, string? folder)
    {
        var server = new TestServer(options, folder);
        try
        {
            await server.StartAgainAsync();
            return server;
        }
        catch
        {
            // The caller never receives a server that failed to start and so cannot dispose it;
            // without this its temporary folder would stay behind.
            await server.DisposeAsync();
            throw;
        }
    }

    /// <summary>Stops the server if it runs and starts it again on the same data.</summary>
    public async Task StartAgainAsync()
    {
        // The old host must be gone before the new one opens the same data. On the first start
        // there is none, and this does nothing.
        await StopAsync();
        _host = await GmServerHost.StartAsync(_options(), CancellationToken.None);
    }

    public async Task StopAsync()
    {
        if (_host is not null)
            await _host.DisposeAsync();
        // Clearing the field makes a second stop harmless, as when a test stops the server and
        // disposal stops it again.
        _host = null;
    }

    /// <summary>The envelope followed by the given fields, in order.</summary>
    public static List<KeyValuePair<string, string>> Form(params (string Name, string Value)[] fields)
    {
        // A list of pairs keeps the order and allows a name to occur twice, which a dictionary
        // would not. Form with one extra field gives four pairs, the extra one last.
        var form = new List<KeyValuePair<string, string>>
        {
            new(GmFields.ClientApiVersion, GmValues.ClientApiVersion),
            new(GmFields.SecretKey, SecretKey),
            new(GmFields.GameId, GameId.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        };
        form.AddRange(fields.Select(field => new KeyValuePair<string, string>(field.Name, field.Value)));
        return form;
    }

    /// <summary>The fields of an "/initialize" request of one installation.</summary>
    public static List<KeyValuePair<string, string>> InitializeForm(string deviceId, string deviceModel = "Desktop PC") => Form(
        (GmFields.Platform, "0"), (GmFields.Environment, "3"), (GmFields.DeviceId, deviceId), (GmFields.UserAge, "2"),
        (GmFields.Lang, "English"), (GmFields.DeviceModel, deviceModel), (GmFields.DeviceOs, "Linux 6.1"),
        (GmFields.ClientVersion, "1.4"), (GmFields.RefSource, GmValues.NotIntegrated), (GmFields.AdjustId, GmValues.NotIntegrated));

    public Task<Answer> PostAsync(string path, IEnumerable<KeyValuePair<string, string>> form) =>
        PostAsync(path, new FormUrlEncodedContent(form));

    /// <summary>
    /// The status is not checked here, so a refusal comes back as an Answer for the test to judge.
    /// Taking any HttpContent also lets a test send a body that is not a form.
    /// </summary>
    public async Task<Answer> PostAsync(string path, HttpContent content)
    {
        using var response = await Http.PostAsync(BaseUrl + path, content);
        var body = await response.Content.ReadAsStringAsync();
        return new Answer(response.StatusCode, body);
    }

    /// <summary>Registers an installation and returns its player id.</summary>
    public async Task<long> RegisterAsync(string deviceId)
    {
        var answer = await PostAsync(GmEndpoints.Initialize.Path, InitializeForm(deviceId));
        // Checked before the id is read, so a refusal is reported as such and not as a missing
        // member.
        answer.AssertSuccess();
        return answer.Json.GetProperty(GmAnswerMembers.PlayerId).GetInt64();
    }

    public async ValueTask DisposeAsync()
    {
        // Stopping comes first because the running server works in the folder about to be deleted.
        await StopAsync();
        if (_ownedFolder is not null)
            Directory.Delete(_ownedFolder, recursive: true);
    }

    /// <summary>An answer: its HTTP status and its body, read as JSON.</summary>
    public sealed record Answer(HttpStatusCode Status, string Body)
    {
        /// <summary>
        /// Parses the body anew on each use and throws if it is not JSON, so the body stays
        /// readable as text in any case.
        /// </summary>
        public JsonElement Json => JsonDocument.Parse(Body).RootElement;

        public int Code => Json.GetProperty(GmAnswerMembers.ServerReturnCode).GetInt32();

        public void AssertSuccess()
        {
            // The status goes first and shows the body on failure; reading Code first would hide a
            // plain-text error behind a parsing exception.
            Assert.True(Status == HttpStatusCode.OK, $"HTTP {(int)Status}: {Body}");
            Assert.Equal(0, Code);
        }

        /// <summary>
        /// Beyond the status and code, a refusal must carry a message that is neither null nor
        /// empty.
        /// </summary>
        public void AssertRefused(HttpStatusCode status, ServerReturnCode code)
        {
            Assert.True(Status == status, $"expected HTTP {(int)status}, got {(int)Status}: {Body}");
            Assert.Equal((int)code, Code);
            Assert.False(string.IsNullOrEmpty(Json.GetProperty(GmAnswerMembers.Message).GetString()));
        }
    }
}

/// <summary>The test game's options, changed where a test needs it.</summary>
public sealed class GmGameOptionsBuilder
{
    /// <summary>
    /// The same constants fill the envelope in TestServer.Form, so an unchanged game accepts the
    /// forms' id and key.
    /// </summary>
    public int GameId { get; set; } = TestServer.GameId;
    public string SecretKey { get; set; } = TestServer.SecretKey;
    public GmGameSettings GameSettings { get; set; } = new() { MinClientVersion = 1.2f, TrackProgress = true, AppStoreId = "com.example.convoy" };
    public string RemoteSettingsJson { get; set; } = "{}";
    public int? QualitySetting { get; set; }
    public Dictionary<string, int> QualityByModel { get; } = [];
    public GmAbTestOptions? AbTest { get; set; }

    public GmGameOptions Build() => new()
    {
        GameId = GameId,
        SecretKey = SecretKey,
        GameSettings = GameSettings,
        RemoteSettingsJson = RemoteSettingsJson,
        QualitySetting = QualitySetting,
        QualitySettingsByDeviceModel = QualityByModel,
        AbTest = AbTest,
    };
}
