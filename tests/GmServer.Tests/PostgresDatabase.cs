/*
 * Creates a uniquely named PostgreSQL database for a test and drops it on disposal. CreateAsync
 * connects with the connection string from the environment, creates the database and returns an
 * object whose ConnectionString points at it. DisposeAsync goes back through the admin connection,
 * because PostgreSQL does not drop the database a session is connected to.
 */
using Npgsql;

namespace ConvoyRush.GmServer.Tests;

/// <summary>A fresh database on the test PostgreSQL server, dropped again at the end.</summary>
public sealed class PostgresDatabase : IAsyncDisposable
{
    private readonly string _adminConnectionString;
    private readonly string _name;

    private PostgresDatabase(string adminConnectionString, string name, string connectionString)
    {
        _adminConnectionString = adminConnectionString;
        _name = name;
        ConnectionString = connectionString;
    }

    public string ConnectionString { get; }

    public static async Task<PostgresDatabase> CreateAsync()
    {
        var admin = Environment.GetEnvironmentVariable(PostgresFactAttribute.Variable)
            ?? throw new InvalidOperationException($"{PostgresFactAttribute.Variable} is not set.");
        // The "N" format gives 32 lower-case hex digits, so the name has 39 characters, fits
        // PostgreSQL's 63-byte limit and needs no quotes in the SQL.
        var name = "gmtest_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            await command.ExecuteNonQueryAsync();
        }
        // Keeps the server and login settings and replaces only the database.
        var connectionString = new NpgsqlConnectionStringBuilder(admin) { Database = name }.ToString();
        return new PostgresDatabase(admin, name, connectionString);
    }

    public async ValueTask DisposeAsync()
    {
        // Disposed connections stay open in Npgsql's pools, so idle ones are closed before the
        // drop.
        NpgsqlConnection.ClearAllPools();
        await using var connection = new NpgsqlConnection(_adminConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand($"DROP DATABASE IF EXISTS {_name} WITH (FORCE)", connection);
        await command.ExecuteNonQueryAsync();
    }
}
