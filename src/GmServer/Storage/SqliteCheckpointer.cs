using System.Data.Common;
using System.Threading.Channels;

namespace ConvoyRush.GmServer.Storage;

/// <summary>
/// Checkpoints of the SQLite file's write-ahead log, off the writer's path. Left to SQLite, the
/// commit that fills the log copies a thousand pages into the file and waits for the disk, and
/// every request of that batch waits with it: the tail of a long run of writes. Here the copying
/// runs on a connection of its own while the writer goes on committing. A log that is still being
/// written to cannot start over, so once the background has copied nearly all of it the writer
/// copies the few pages left itself, between two batches, and the log begins again at its start.
/// </summary>
internal sealed class SqliteCheckpointer : IAsyncDisposable
{
    /// <summary>Commits between two checkpoints, a few hundred pages of the log.</summary>
    private const int CommitsPerCheckpoint = 100;

    /// <summary>What the writer is left to copy: a moment's work.</summary>
    private const int CatchUpPages = 256;

    /// <summary>
    /// A log this long (32 MB of pages) is finished by the writer whatever is left, so that the
    /// file never grows without bound under writes that never pause.
    /// </summary>
    private const int MaxLogPages = 8192;

    private readonly DbDataSource _source;
    private readonly Channel<bool> _requests = Channel.CreateBounded<bool>(
        new BoundedChannelOptions(1) { FullMode = BoundedChannelFullMode.DropWrite, SingleReader = true });
    private readonly Task _loop;
    private int _commits;
    private volatile bool _caughtUp;

    public SqliteCheckpointer(DbDataSource source)
    {
        _source = source;
        _loop = Task.Run(RunAsync);
    }

    /// <summary>Stops SQLite's own checkpoints on the writer's connection.</summary>
    public const string WriterSetup = "PRAGMA wal_autocheckpoint=0";

    /// <summary>The writer tells of each commit (it is the only caller).</summary>
    public void Committed()
    {
        if (++_commits % CommitsPerCheckpoint == 0)
            _requests.Writer.TryWrite(true);
    }

    /// <summary>Before a batch: when the background has nearly caught up, the writer finishes the checkpoint.</summary>
    public async Task CatchUpAsync(SqlSession session)
    {
        if (!_caughtUp)
            return;
        _caughtUp = false;
        await session.ExecuteAsync("PRAGMA wal_checkpoint(PASSIVE)", CancellationToken.None);
    }

    private async Task RunAsync()
    {
        DbConnection? connection = null;
        try
        {
            while (await _requests.Reader.WaitToReadAsync())
            {
                _requests.Reader.TryRead(out _);
                try
                {
                    connection ??= await _source.OpenConnectionAsync();
                    await using var command = connection.CreateCommand("PRAGMA wal_checkpoint(PASSIVE)");
                    await using var reader = await command.ExecuteReaderAsync();
                    // One row: busy, pages in the log, pages of it copied into the file.
                    if (await reader.ReadAsync() && (reader.GetInt64(1) - reader.GetInt64(2) <= CatchUpPages || reader.GetInt64(1) >= MaxLogPages))
                        _caughtUp = true;
                }
                // A checkpoint that could not run now runs at the next request; the log keeps every commit meanwhile.
                catch (DbException)
                {
                    if (connection is not null)
                        await connection.DisposeAsync();
                    connection = null;
                }
            }
        }
        finally
        {
            if (connection is not null)
                await connection.DisposeAsync();
        }
    }

    public async ValueTask DisposeAsync()
    {
        _requests.Writer.TryComplete();
        await _loop;
    }
}
