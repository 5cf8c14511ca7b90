using System.Data.Common;
using Microsoft.Data.Sqlite;
using ConvoyRush.GmServer.Operations;
using Npgsql;

namespace ConvoyRush.GmServer.Storage;

/// <summary>The server's database: a pool of connections in one dialect, with the schema brought up to date.</summary>
internal sealed class GmDatabase : IAsyncDisposable
{
    /// <summary>The SQLite file's name under the server's data folder.</summary>
    public const string SqliteFileName = "gmserver.db";

    /// <summary>
    /// Writers side by side on PostgreSQL. Each sends its batch's statements together, so two keep
    /// an instance's writes flowing; more only split the same writes into smaller batches (driven by
    /// wrk, 3 or 4 writers gave one instance up to a fifth fewer reports a second, 1 a quarter to a
    /// third fewer), and every writer holds one of the cluster's connections.
    /// </summary>
    public const int PostgresWriters = 2;

    private readonly WriteQueue? _writeQueue;
    private readonly SqliteCheckpointer? _checkpoints;

    private GmDatabase(DbDataSource source, SqlDialect dialect, string description, int writers, Action? beforeCommit)
    {
        Source = source;
        Dialect = dialect;
        Description = description;
        if (dialect == SqlDialect.Sqlite)
            _checkpoints = new SqliteCheckpointer(source);
        if (writers > 0)
            _writeQueue = new WriteQueue(source, dialect, writers, beforeCommit, _checkpoints, Metrics);
    }

    /// <summary>The server's measurements, the write batches among them.</summary>
    public GmMetrics Metrics { get; } = new();

    public DbDataSource Source { get; }

    public SqlDialect Dialect { get; }

    /// <summary>Where the data lives, for the start-up log line (never the connection string, which may hold a password).</summary>
    public string Description { get; }

    /// <summary>The SQLite file of a data folder; a test's <paramref name="beforeCommit"/> runs before each batch's commit is sent (on PostgreSQL with the batch's last statements).</summary>
    public static GmDatabase OpenSqlite(string dataDirectory, TimeSpan timeout, Action? beforeCommit = null)
    {
        var path = Path.Combine(dataDirectory, SqliteFileName);
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = TimeoutSeconds(timeout),
        }.ToString();
        // SQLite takes one writer at a time, so it always has the one writer that batches.
        return new GmDatabase(SqliteFactory.Instance.CreateDataSource(connectionString), SqlDialect.Sqlite, path, writers: 1, beforeCommit);
    }

    /// <summary>
    /// A PostgreSQL database. With <paramref name="batchWrites"/> writes share transactions through
    /// the writers, otherwise each has its own on a pooled connection; a test's
    /// <paramref name="beforeCommit"/> runs before each batch's commit is sent (on PostgreSQL with the batch's last statements).
    /// </summary>
    public static GmDatabase OpenPostgres(string connectionString, TimeSpan timeout, bool batchWrites = true, Action? beforeCommit = null)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString) { CommandTimeout = TimeoutSeconds(timeout) };
        // Each connection compiles the few statements the server runs once and reuses them.
        if (builder.MaxAutoPrepare == 0)
            builder.MaxAutoPrepare = 32;
        var description = $"{builder.Database} on {builder.Host}:{builder.Port}";
        return new GmDatabase(NpgsqlDataSource.Create(builder), SqlDialect.Postgres, description,
            batchWrites ? PostgresWriters : 0, beforeCommit);
    }

    /// <summary>
    /// Runs <paramref name="work"/> in the next batch of the writers, or without them in a
    /// transaction of its own; the task ends once the write is committed. In a batch the work gets
    /// no cancellation: a caller that gives up must not cut short the batch it shares with others.
    /// Writes that take the same rows (of one player, one device) give the same <paramref name="key"/>.
    /// </summary>
    public async Task<T> WriteAsync<T>(Func<SqlSession, CancellationToken, Task<T>> work, CancellationToken cancellationToken, long? key = null)
    {
        if (_writeQueue is not null)
            return await _writeQueue.WriteAsync(session => work(session, CancellationToken.None), key);

        await using var connection = await Source.OpenConnectionAsync(cancellationToken);
        await using var session = new SqlSession(connection, keepCommands: false);
        await session.ExecuteAsync("BEGIN", cancellationToken);
        try
        {
            var result = await work(session, cancellationToken);
            await session.ExecuteAsync("COMMIT", cancellationToken);
            Metrics.WriteBatch(1);
            return result;
        }
        catch
        {
            await session.ExecuteAsync("ROLLBACK", CancellationToken.None);
            throw;
        }
    }

    private static int TimeoutSeconds(TimeSpan timeout) => Math.Max(1, (int)Math.Ceiling(timeout.TotalSeconds));

    /// <summary>
    /// Applies the migrations this database has not seen yet, all in one transaction that holds the
    /// migration lock from its first statement, so instances starting together take turns (even
    /// creating the bookkeeping table) and a failed migration leaves the database as it was.
    /// </summary>
    public async Task MigrateAsync(TimeProvider time, CancellationToken cancellationToken)
    {
        await using var connection = await Source.OpenConnectionAsync(cancellationToken);
        if (Dialect == SqlDialect.Sqlite)
        {
            // Readers never wait for the writer and a crash leaves the file whole.
            await ExecuteAsync(connection, "PRAGMA journal_mode=WAL", cancellationToken);
        }

        await ExecuteAsync(connection, Dialect.BeginWrite, cancellationToken);
        try
        {
            if (Dialect.LockMigrations is { } lockStatement)
                await ExecuteAsync(connection, lockStatement, cancellationToken);
            await ExecuteAsync(connection,
                "CREATE TABLE IF NOT EXISTS schema_migrations (version INTEGER PRIMARY KEY, applied_at BIGINT NOT NULL)",
                cancellationToken);
            for (var version = 1; version <= Schema.Migrations.Count; version++)
            {
                if (await IsAppliedAsync(connection, version, cancellationToken))
                    continue;
                foreach (var statement in Schema.Migrations[version - 1])
                    await ExecuteAsync(connection, Schema.Render(statement, Dialect), cancellationToken);
                await using var record = connection.CreateCommand(
                    "INSERT INTO schema_migrations (version, applied_at) VALUES (@version, @appliedAt)");
                record.Add("@version", version);
                record.Add("@appliedAt", time.GetUtcNow().ToUnixTimeMilliseconds());
                await record.ExecuteNonQueryAsync(cancellationToken);
            }
            await ExecuteAsync(connection, "COMMIT", cancellationToken);
        }
        catch
        {
            await ExecuteAsync(connection, "ROLLBACK", CancellationToken.None);
            throw;
        }
    }

    private static async Task<bool> IsAppliedAsync(DbConnection connection, int version, CancellationToken cancellationToken)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM schema_migrations WHERE version = @version";
        command.Add("@version", version);
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancellationToken)) > 0;
    }

    private static async Task ExecuteAsync(DbConnection connection, string sql, CancellationToken cancellationToken)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync(cancellationToken);
    }

    public async ValueTask DisposeAsync()
    {
        if (_writeQueue is not null)
            await _writeQueue.DisposeAsync();
        if (_checkpoints is not null)
            await _checkpoints.DisposeAsync();
        if (Dialect == SqlDialect.Sqlite)
        {
            // SQLite keeps pooled handles open on the file; clearing them lets a test or the game
            // delete or move the data folder once the server is gone.
            SqliteConnection.ClearAllPools();
        }
        await Source.DisposeAsync();
        Metrics.Dispose();
    }
}
