/*
 * Runs the server as its own process with a variable that makes it exit before its first commit,
 * sends it a burst of registrations, and checks that no caller was told of success. Both tests go
 * through one helper, which they give the start arguments and environment, the options for a
 * restart on the same storage, and a way to open a direct connection. The order matters: the
 * process must be gone before a normal host starts on that database, and the players are counted
 * only after that.
 */
using System.Data.Common;
using ConvoyRush.Gm.Protocol;
using ConvoyRush.GmServer.Hosting;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace ConvoyRush.GmServer.Tests;

/// <summary>
/// The server killed after a batch's statements and before its commit: no request of the batch was
/// told it succeeded, and after a restart none of the batch's rows are there.
/// </summary>
public sealed class CrashBeforeCommitTests
{
    private const int Requests = 20;

    [Fact]
    public async Task On_SQLite_a_batch_killed_before_its_commit_leaves_nothing_and_told_no_success()
    {
        var folder = Directory.CreateTempSubdirectory("gmserver-crash-").FullName;
        try
        {
            await AssertNothingCommittedAsync(["--data-dir", folder], [], new GmServerOptions { DataDirectory = folder, Games = [TestServer.Game()] },
                () => new SqliteConnection($"Data Source={Path.Combine(folder, "gmserver.db")}"));
        }
        finally
        {
            // Disposed SQLite connections stay in the pool and keep the file open, so the pools
            // are emptied before the folder is deleted.
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [PostgresFact]
    public async Task On_PostgreSQL_a_batch_killed_before_its_commit_leaves_nothing_and_told_no_success()
    {
        await using var database = await PostgresDatabase.CreateAsync();
        // The connection string holds the password, so it goes in the environment, not on the command line.
        await AssertNothingCommittedAsync([], new Dictionary<string, string> { [CommandLineOptions.PostgresVariable] = database.ConnectionString },
            new GmServerOptions { PostgresConnectionString = database.ConnectionString, Games = [TestServer.Game()] },
            () => new NpgsqlConnection(database.ConnectionString));
    }

    private static async Task AssertNothingCommittedAsync(string[] databaseArguments, Dictionary<string, string> databaseEnvironment,
        GmServerOptions restart, Func<DbConnection> connect)
    {
        bool[] succeeded;
        // The variable goes into a copy, so the caller's dictionary stays unchanged.
        await using (var server = await ServerProcess.StartAsync(databaseArguments,
            new Dictionary<string, string>(databaseEnvironment) { [CommandLineOptions.ExitBeforeCommitVariable] = "1" }))
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
            succeeded = await Task.WhenAll(Enumerable.Range(0, Requests).Select(async i =>
            {
                try
                {
                    using var response = await http.PostAsync(server.BaseUrl + GmEndpoints.Initialize.Path,
                        new FormUrlEncodedContent(TestServer.InitializeForm($"crash-device-{i}")));
                    return response.IsSuccessStatusCode;
                }
                catch (HttpRequestException)
                {
                    // A connection cut by the dying process counts as "not told success". A client
                    // timeout throws another exception type and fails the test instead.
                    return false;
                }
            }));
            // Without this check, requests refused for some other reason would also satisfy the
            // assertions below.
            Assert.True(await server.WaitForExitAsync(TimeSpan.FromSeconds(30)), "the server did not stop at its first commit");
        }

        Assert.DoesNotContain(true, succeeded);
        await using (await GmServerHost.StartAsync(restart, CancellationToken.None))
        {
            await using var connection = connect();
            await connection.OpenAsync();
            // Counts over a direct connection, outside the server. A missing table would throw
            // here and not pass as zero rows.
            await using var count = connection.CreateCommand();
            count.CommandText = "SELECT COUNT(*) FROM players";
            Assert.Equal(0L, Convert.ToInt64(await count.ExecuteScalarAsync()));
        }
    }
}
