/*
 * Queues 200 inserts at once, two of them with the same primary key, and checks that one fails
 * while the others are stored. The table is created first, and the rows are counted only after the
 * queue has been disposed.
 */
using ConvoyRush.GmServer.Storage;
using Microsoft.Data.Sqlite;

namespace ConvoyRush.GmServer.Tests;

/// <summary>Writes batched into one commit stay each other's strangers: one failing leaves the rest stored.</summary>
public sealed class SqliteWriteQueueTests
{
    [Fact]
    public async Task A_failing_write_in_a_batch_fails_alone()
    {
        var folder = Directory.CreateTempSubdirectory("gmserver-queue-").FullName;
        try
        {
            var source = SqliteFactory.Instance.CreateDataSource($"Data Source={Path.Combine(folder, "q.db")}");
            await using (var create = source.CreateCommand("CREATE TABLE t (v INTEGER PRIMARY KEY)"))
                await create.ExecuteNonQueryAsync();

            await using (var queue = new SqliteWriteQueue(source))
            {
                // Value 13 is written twice: the second breaks the primary key, inside the same batches as the others.
                var writes = Enumerable.Range(0, 200).Select(i => i == 150 ? 13 : i).Select(value => queue.WriteAsync(async session =>
                {
                    var insert = session.Command("INSERT INTO t (v) VALUES (@v)");
                    insert.Add("@v", value);
                    return await insert.ExecuteNonQueryAsync();
                })).ToList();

                var failures = 0;
                // ToList has already queued all the writes; a lazy sequence would queue each one
                // only after the previous was awaited, leaving nothing to batch.
                foreach (var write in writes)
                {
                    try
                    {
                        Assert.Equal(1, await write);
                    }
                    catch (SqliteException exception) when (exception.SqliteErrorCode == 19)
                    {
                        // Code 19 is SQLite's constraint violation; an exception with another code
                        // escapes and fails the test.
                        failures++;
                    }
                }
                Assert.Equal(1, failures);
            }

            await using var count = source.CreateCommand("SELECT COUNT(*) FROM t");
            // Values 0 to 199 without 150, whose place the second 13 took, make 199 rows.
            Assert.Equal(199L, await count.ExecuteScalarAsync());
            await source.DisposeAsync();
        }
        finally
        {
            // Pooled connections keep the file open, which would block the delete on Windows.
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }
}
