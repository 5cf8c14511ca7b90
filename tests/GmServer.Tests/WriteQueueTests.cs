using System.Data.Common;
using ConvoyRush.GmServer.Storage;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace ConvoyRush.GmServer.Tests;

/// <summary>Writes batched into one commit stay each other's strangers: one failing leaves the rest stored.</summary>
public sealed class WriteQueueTests
{
    [Fact]
    public async Task On_SQLite_a_failing_write_in_a_batch_fails_alone()
    {
        var folder = Directory.CreateTempSubdirectory("gmserver-queue-").FullName;
        try
        {
            await using var source = SqliteFactory.Instance.CreateDataSource($"Data Source={Path.Combine(folder, "q.db")}");
            await AssertFailingWriteFailsAloneAsync(source, SqlDialect.Sqlite, writers: 1);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [PostgresFact]
    public async Task On_PostgreSQL_a_failing_write_in_a_batch_fails_alone()
    {
        await using var database = await PostgresDatabase.CreateAsync();
        await using var source = NpgsqlDataSource.Create(database.ConnectionString);
        await AssertFailingWriteFailsAloneAsync(source, SqlDialect.Postgres, GmDatabase.PostgresWriters);
    }

    /// <summary>
    /// 200 writes queued at once, so they meet in a few batches; value 13 is written twice, and the
    /// second breaks the primary key. On PostgreSQL that failure spoils the whole transaction, so
    /// only writing the batch again without it keeps the other writes.
    /// </summary>
    private static async Task AssertFailingWriteFailsAloneAsync(DbDataSource source, SqlDialect dialect, int writers)
    {
        await using (var create = source.CreateCommand("CREATE TABLE t (v INTEGER PRIMARY KEY)"))
            await create.ExecuteNonQueryAsync();

        await using (var queue = new WriteQueue(source, dialect, writers))
        {
            var writes = Enumerable.Range(0, 200).Select(i => i == 150 ? 13 : i).Select(value => queue.WriteAsync(async session =>
            {
                var insert = session.Command("INSERT INTO t (v) VALUES (@v)");
                insert.Add("@v", value);
                return await insert.ExecuteNonQueryAsync();
            })).ToList();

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

        await using var count = source.CreateCommand("SELECT COUNT(*) FROM t");
        Assert.Equal(199L, Convert.ToInt64(await count.ExecuteScalarAsync()));
    }
}
