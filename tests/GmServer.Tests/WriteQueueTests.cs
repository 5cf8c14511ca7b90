using System.Data.Common;
using ConvoyRush.GmServer.Storage;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace ConvoyRush.GmServer.Tests;

/// <summary>Writes batched into one commit stay each other's strangers: one failing leaves the rest stored.</summary>
public sealed class WriteQueueTests
{
    [Fact]
    public Task On_SQLite_a_failing_write_in_a_batch_fails_alone() => OnSqliteAsync(AssertFailingWriteFailsAloneAsync);

    [PostgresFact]
    public Task On_PostgreSQL_a_failing_write_in_a_batch_fails_alone() => OnPostgresAsync(AssertFailingWriteFailsAloneAsync);

    [Fact]
    public Task On_SQLite_each_write_of_a_batch_hears_the_results_of_its_own_statements() => OnSqliteAsync(AssertEachWriteHearsItsOwnResultsAsync);

    [PostgresFact]
    public Task On_PostgreSQL_each_write_of_a_batch_hears_the_results_of_its_own_statements() => OnPostgresAsync(AssertEachWriteHearsItsOwnResultsAsync);

    [Fact]
    public Task On_SQLite_a_write_still_reads_after_its_last_change() => OnSqliteAsync(AssertReadsAfterTheLastChangeAsync);

    [PostgresFact]
    public Task On_PostgreSQL_a_write_still_reads_after_its_last_change() => OnPostgresAsync(AssertReadsAfterTheLastChangeAsync);

    [Fact]
    public Task On_SQLite_closing_the_queue_writes_every_write_it_took() => OnSqliteAsync(AssertClosingWritesEveryWriteAsync);

    [PostgresFact]
    public Task On_PostgreSQL_closing_the_queue_writes_every_write_it_took() => OnPostgresAsync(AssertClosingWritesEveryWriteAsync);

    /// <summary>
    /// Writes with and without a key still queued when the queue closes: the writers go on until
    /// both kinds are written, so no caller is left waiting for an answer that never comes.
    /// </summary>
    private static async Task AssertClosingWritesEveryWriteAsync(DbDataSource source, SqlDialect dialect, int writers)
    {
        await CreateTableAsync(source);

        List<Task<int>> writes;
        await using (var queue = new WriteQueue(source, dialect, writers))
        {
            writes = [.. Enumerable.Range(0, 600).Select(i => queue.WriteAsync(session => InsertAsync(session, i), key: i % 2 == 0 ? i : null))];
        }

        Assert.All(writes, write => Assert.True(write.IsCompletedSuccessfully));
        Assert.Equal(600L, await CountAsync(source));
    }

    /// <summary>
    /// Writes that tell their one change is their last, as a report does, and then read: where the
    /// commit travels with the last changes, the read comes after it and still sees the row.
    /// </summary>
    private static async Task AssertReadsAfterTheLastChangeAsync(DbDataSource source, SqlDialect dialect, int writers)
    {
        await CreateTableAsync(source);

        await using (var queue = new WriteQueue(source, dialect, writers))
        {
            var writes = Enumerable.Range(0, 200).Select(i => queue.WriteAsync(async session =>
            {
                await InsertAsync(session, i);
                var read = session.Command("SELECT COUNT(*) FROM t WHERE v = @v");
                read.Add("@v", i);
                return Convert.ToInt64((await session.FirstRowAsync(read, CancellationToken.None))![0]);
            }, key: i)).ToList();
            Assert.All(await Task.WhenAll(writes), found => Assert.Equal(1L, found));
        }

        Assert.Equal(200L, await CountAsync(source));
    }

    /// <summary>
    /// A commit that fails (here on a unique key checked only at the commit) may or may not have
    /// stored its batch, as far as anyone can tell, so none of its writes is run again on its own:
    /// both writes that meet on the key fail, where running them again one by one would store one.
    /// </summary>
    [PostgresFact]
    public async Task On_PostgreSQL_a_failed_commit_fails_every_write_of_its_batch()
    {
        await using var database = await PostgresDatabase.CreateAsync();
        await using var source = NpgsqlDataSource.Create(database.ConnectionString);
        await using (var create = source.CreateCommand("CREATE TABLE t (v INTEGER, CONSTRAINT once UNIQUE (v) DEFERRABLE INITIALLY DEFERRED)"))
            await create.ExecuteNonQueryAsync();

        await using (var queue = new WriteQueue(source, SqlDialect.Postgres, GmDatabase.PostgresWriters))
        {
            var writes = Enumerable.Range(0, 100).Select(i => i == 99 ? 98 : i).Select(value => queue.WriteAsync(session => InsertAsync(session, value), key: 7)).ToList();
            await Task.WhenAll(writes.Select(write => write.ContinueWith(_ => { }, TaskScheduler.Default)));

            Assert.IsAssignableFrom<DbException>(writes[98].Exception?.InnerException);
            Assert.IsAssignableFrom<DbException>(writes[99].Exception?.InnerException);
            var stored = writes.Count(write => write.IsCompletedSuccessfully);
            Assert.Equal((long)stored, await CountAsync(source));
        }
    }

    /// <summary>
    /// A write without a key goes to the first writer free: while one writer's batch is held up, such
    /// writes are all stored by the other, where a writer picked in advance would keep some waiting.
    /// </summary>
    [PostgresFact]
    public async Task On_PostgreSQL_writes_without_a_key_pass_a_writer_held_up()
    {
        await using var database = await PostgresDatabase.CreateAsync();
        await using var source = NpgsqlDataSource.Create(database.ConnectionString);
        await CreateTableAsync(source);

        var holding = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await using var queue = new WriteQueue(source, SqlDialect.Postgres, writers: 2);
        var held = queue.WriteAsync(async _ =>
        {
            holding.SetResult();
            await release.Task;
            return 0;
        }, key: 0);
        try
        {
            await holding.Task;
            var free = Enumerable.Range(0, 20).Select(i => queue.WriteAsync(session => InsertAsync(session, i))).ToList();

            Assert.All(await Task.WhenAll(free).WaitAsync(TimeSpan.FromSeconds(30)), inserted => Assert.Equal(1, inserted));
            Assert.False(held.IsCompleted);
        }
        finally
        {
            release.TrySetResult();
        }
        Assert.Equal(0, await held);
    }

    /// <summary>
    /// Writes of different shapes in the same batches: one inserts a row and is done, one also reads
    /// it back, one reads a row that is not there and then inserts two more. Where the statements of
    /// a batch travel together, every result must still reach the write whose statement it answers.
    /// </summary>
    private static async Task AssertEachWriteHearsItsOwnResultsAsync(DbDataSource source, SqlDialect dialect, int writers)
    {
        await CreateTableAsync(source);

        await using (var queue = new WriteQueue(source, dialect, writers))
        {
            var writes = Enumerable.Range(0, 300).Select(i => queue.WriteAsync(async session =>
            {
                var inserted = await InsertAsync(session, i * 10, last: false);
                switch (i % 3)
                {
                    case 0:
                        return $"{inserted}";
                    case 1:
                        var read = session.Command("SELECT v + 1, v + 2 FROM t WHERE v = @v");
                        read.Add("@v", i * 10);
                        var row = await session.FirstRowAsync(read, CancellationToken.None);
                        return $"{inserted} {row![0]} {row[1]}";
                    default:
                        var missing = session.Command("SELECT v FROM t WHERE v = @v");
                        missing.Add("@v", i * 10 + 5);
                        var none = await session.FirstRowAsync(missing, CancellationToken.None);
                        var more = session.Command("INSERT INTO t (v) VALUES (@a), (@b)");
                        more.Add("@a", i * 10 + 1);
                        more.Add("@b", i * 10 + 2);
                        return $"{inserted} {none is null} {await session.NonQueryAsync(more, CancellationToken.None)}";
                }
            }, key: i)).ToList();

            for (var i = 0; i < writes.Count; i++)
            {
                var expected = (i % 3) switch { 0 => "1", 1 => $"1 {i * 10 + 1} {i * 10 + 2}", _ => "1 True 2" };
                Assert.Equal(expected, await writes[i]);
            }
        }

        Assert.Equal(500L, await CountAsync(source));
    }

    /// <summary>
    /// 200 writes queued at once, so they meet in a few batches; value 13 is written twice, and the
    /// second breaks the primary key. On PostgreSQL that failure spoils the whole transaction, so
    /// only writing the batch again without it keeps the other writes.
    /// </summary>
    private static async Task AssertFailingWriteFailsAloneAsync(DbDataSource source, SqlDialect dialect, int writers)
    {
        await CreateTableAsync(source);

        await using (var queue = new WriteQueue(source, dialect, writers))
        {
            var writes = Enumerable.Range(0, 200).Select(i => i == 150 ? 13 : i).Select(value => queue.WriteAsync(session => InsertAsync(session, value))).ToList();

            var failures = new List<int>();
            for (var i = 0; i < writes.Count; i++)
            {
                try
                {
                    Assert.Equal(1, await writes[i]);
                }
                catch (DbException)
                {
                    failures.Add(i);
                }
            }
            Assert.Single(failures);
            Assert.Contains(failures[0], new[] { 13, 150 });
        }

        Assert.Equal(199L, await CountAsync(source));
    }

    private static async Task CreateTableAsync(DbDataSource source)
    {
        await using var create = source.CreateCommand("CREATE TABLE t (v INTEGER PRIMARY KEY)");
        await create.ExecuteNonQueryAsync();
    }

    /// <summary>Inserts <paramref name="value"/>, by default as the write's last change; the rows inserted.</summary>
    private static Task<int> InsertAsync(SqlSession session, int value, bool last = true)
    {
        var insert = session.Command("INSERT INTO t (v) VALUES (@v)");
        insert.Add("@v", value);
        return session.NonQueryAsync(insert, CancellationToken.None, last);
    }

    private static async Task<long> CountAsync(DbDataSource source)
    {
        await using var count = source.CreateCommand("SELECT COUNT(*) FROM t");
        return Convert.ToInt64(await count.ExecuteScalarAsync());
    }

    /// <summary>Runs a check against a new SQLite file with its one writer.</summary>
    private static async Task OnSqliteAsync(Func<DbDataSource, SqlDialect, int, Task> check)
    {
        var folder = Directory.CreateTempSubdirectory("gmserver-queue-").FullName;
        try
        {
            await using var source = SqliteFactory.Instance.CreateDataSource($"Data Source={Path.Combine(folder, "q.db")}");
            await check(source, SqlDialect.Sqlite, 1);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Runs a check against a new PostgreSQL database with the server's writers.</summary>
    private static async Task OnPostgresAsync(Func<DbDataSource, SqlDialect, int, Task> check)
    {
        await using var database = await PostgresDatabase.CreateAsync();
        await using var source = NpgsqlDataSource.Create(database.ConnectionString);
        await check(source, SqlDialect.Postgres, GmDatabase.PostgresWriters);
    }
}
