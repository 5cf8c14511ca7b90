/*
 * Starts the server under conditions it must refuse: a bad data folder, a file that is no
 * database, a badly configured game, a taken port and an unreachable PostgreSQL. Each test expects
 * a GmServerStartException and looks in its message for the detail that identifies the cause.
 * Where there is something to protect, it also checks that the failed start created no folder,
 * changed no file and revealed no password.
 */
using ConvoyRush.GmServer.Hosting;

namespace ConvoyRush.GmServer.Tests;

/// <summary>A server that cannot start says why in one message, and leaves what is stored alone.</summary>
public sealed class StartupTests
{
    [Fact]
    public async Task A_missing_data_folder_fails_the_start_naming_it()
    {
        // The GUID makes the name unique, so the folder cannot be left over from another run.
        var missing = Path.Combine(Path.GetTempPath(), "gmserver-missing-" + Guid.NewGuid().ToString("N"));

        var failure = await Assert.ThrowsAsync<GmServerStartException>(() =>
            GmServerHost.StartAsync(new GmServerOptions { DataDirectory = missing, Games = [TestServer.Game()] }, CancellationToken.None));

        Assert.Contains(missing, failure.Message, StringComparison.Ordinal);
        // A refused start must not create the folder either, or a mistyped path would pass on the
        // next try.
        Assert.False(Directory.Exists(missing));
    }

    [Fact]
    public async Task A_data_folder_that_is_a_file_fails_the_start_naming_it()
    {
        // GetTempFileName also creates the file, so the path exists but is not a folder.
        var file = Path.GetTempFileName();
        try
        {
            var failure = await Assert.ThrowsAsync<GmServerStartException>(() =>
                GmServerHost.StartAsync(new GmServerOptions { DataDirectory = file, Games = [TestServer.Game()] }, CancellationToken.None));

            Assert.Contains($"is a file, not a folder: {file}", failure.Message, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public async Task A_file_that_is_no_database_fails_the_start_and_stays_as_it_was()
    {
        var folder = Directory.CreateTempSubdirectory("gmserver-test-").FullName;
        try
        {
            // This has to be the name the server opens in its data folder, the same one
            // TestServer.DatabasePath uses; under another name the random bytes would go
            // unnoticed.
            var file = Path.Combine(folder, "gmserver.db");
            var content = new byte[8192];
            Random.Shared.NextBytes(content);
            await File.WriteAllBytesAsync(file, content);

            var failure = await Assert.ThrowsAsync<GmServerStartException>(() =>
                GmServerHost.StartAsync(new GmServerOptions { DataDirectory = folder, Games = [TestServer.Game()] }, CancellationToken.None));

            Assert.Contains(file, failure.Message, StringComparison.Ordinal);
            // Compared byte for byte, so a start that replaced the file with a fresh database
            // would fail here.
            Assert.Equal(content, await File.ReadAllBytesAsync(file));
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Pairs a fragment of the expected message with one change to an otherwise usable test game,
    /// so each row has a single cause. The two JSON rows differ in kind: "[1, 2]" parses but is an
    /// array, while the other text breaks off before its value. The quality of 11 lies just above
    /// the upper limit of 10.
    /// </summary>
    public static TheoryData<string, Func<GmGameOptionsBuilder, GmGameOptionsBuilder>> BadGames => new()
    {
        { "must not be 0", game => { game.GameId = 0; return game; } },
        { "no secret key", game => { game.SecretKey = ""; return game; } },
        { "remote settings of game 42 must be a JSON object", game => { game.RemoteSettingsJson = "[1, 2]"; return game; } },
        { "remote settings of game 42 are not valid JSON", game => { game.RemoteSettingsJson = "{\"a\": "; return game; } },
        { "must be 1 to 10", game => { game.QualitySetting = 11; return game; } },
        { "A/B test of game 42", game => { game.AbTest = new GmAbTestOptions(3, 0); return game; } },
    };

    [Theory]
    [MemberData(nameof(BadGames))]
    public async Task A_badly_configured_game_fails_the_start(string expected, Func<GmGameOptionsBuilder, GmGameOptionsBuilder> configure)
    {
        var game = configure(new GmGameOptionsBuilder()).Build();

        // The temporary path exists, so the start is not refused for a missing folder before the
        // game is looked at.
        var failure = await Assert.ThrowsAsync<GmServerStartException>(() =>
            GmServerHost.StartAsync(new GmServerOptions { DataDirectory = Path.GetTempPath(), Games = [game] }, CancellationToken.None));

        Assert.Contains(expected, failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_port_already_taken_fails_the_start_naming_it()
    {
        await using var first = await TestServer.StartSqliteAsync();
        var port = new Uri(first.BaseUrl).Port;

        // The second server gets a temporary folder of its own, so the port is all it shares with
        // the first, which keeps running until the test ends.
        var failure = await Assert.ThrowsAsync<GmServerStartException>(() => TestServer.StartSqliteAsync(options => new()
        {
            DataDirectory = options.DataDirectory,
            Games = options.Games,
            Port = port,
        }));

        Assert.Contains($"127.0.0.1:{port}", failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task An_unreachable_postgres_fails_the_start_without_its_password()
    {
        const string password = "pg-password-31f9";

        // Timeout=2 limits the connection attempt to two seconds, should the refusal not come at
        // once.
        var failure = await Assert.ThrowsAsync<GmServerStartException>(() => GmServerHost.StartAsync(new GmServerOptions
        {
            // Port 1 on loopback: nothing listens there.
            PostgresConnectionString = $"Host=127.0.0.1;Port=1;Username=gm;Password={password};Database=gm;Timeout=2",
            Games = [TestServer.Game()],
        }, CancellationToken.None));

        Assert.Contains("PostgreSQL", failure.Message, StringComparison.Ordinal);
        Assert.DoesNotContain(password, failure.Message, StringComparison.Ordinal);
    }
}
