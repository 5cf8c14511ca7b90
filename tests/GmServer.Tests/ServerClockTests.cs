/*
 * Checks a GM server whose clock is a FakeTimeProvider, so its time moves only when a test
 * advances it. xUnit creates a new instance for each test and awaits InitializeAsync first, which
 * gives each test its own clock, server and SQLite folder. One test compares the answered time
 * with the clock; the other changes the database behind the running server and moves the clock to
 * make it notice.
 */
using System.Net;
using ConvoyRush.Gm.Protocol;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Time.Testing;

namespace ConvoyRush.GmServer.Tests;

/// <summary>The server's injected clock: the time it answers, and when it reads a game again.</summary>
public sealed class ServerClockTests : IAsyncLifetime
{
    private readonly FakeTimeProvider _time = new(new DateTimeOffset(2031, 3, 5, 23, 30, 0, TimeSpan.Zero));
    private TestServer _server = null!;

    /// <summary>
    /// The lambda builds new options, so it must carry over DataDirectory: DatabasePath points into
    /// that folder, and disposal deletes it.
    /// </summary>
    public async Task InitializeAsync() => _server = await TestServer.StartSqliteAsync(options => new()
    {
        DataDirectory = options.DataDirectory,
        Games = options.Games,
        TimeProvider = _time,
    });

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public async Task The_answer_carries_the_server_clock()
    {
        var answer = await _server.PostAsync(GmEndpoints.Initialize.Path, TestServer.InitializeForm("device-1"));

        // Exact equality holds because the clock stands still between the request and this
        // reading.
        Assert.Equal(_time.GetUtcNow().ToUnixTimeMilliseconds(), answer.Json.GetProperty(GmAnswerMembers.ServerTime).GetInt64());
    }

    [Fact]
    public async Task A_game_damaged_in_the_database_is_a_server_fault_without_a_stack_trace()
    {
        (await _server.PostAsync(GmEndpoints.Initialize.Path, TestServer.InitializeForm("device-1"))).AssertSuccess();
        await using (var connection = new SqliteConnection($"Data Source={_server.DatabasePath}"))
        {
            await connection.OpenAsync();
            await using var damage = connection.CreateCommand();
            damage.CommandText = "UPDATE games SET key_salt = 'not hexadecimal'";
            await damage.ExecuteNonQueryAsync();
        }

        // Within its refresh time the game is served from memory; after it, it is read again.
        (await _server.PostAsync(GmEndpoints.Initialize.Path, TestServer.InitializeForm("device-1"))).AssertSuccess();
        // No real waiting: the clock jumps from 23:30:00 to 23:30:31, past the refresh time.
        _time.Advance(TimeSpan.FromSeconds(31));
        var answer = await _server.PostAsync(GmEndpoints.Initialize.Path, TestServer.InitializeForm("device-1"));

        Assert.Equal(HttpStatusCode.InternalServerError, answer.Status);
        Assert.Equal((int)ServerReturnCode.TryAgainLater, answer.Code);
        // .NET starts each stack frame with "at", hence this search.
        Assert.DoesNotContain(" at ", answer.Body, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", answer.Body, StringComparison.Ordinal);
    }
}
