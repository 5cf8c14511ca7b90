using System.Data.Common;
using System.Threading.Channels;

namespace ConvoyRush.GmServer.Storage;

/// <summary>
/// The one writer of a SQLite file. SQLite takes one writer at a time and every commit waits for
/// the disk, so writers that queue for the file's lock spend their time waiting on each other. Here
/// the writes that arrive together run in one transaction, one commit for all of them, each inside
/// a savepoint of its own so that one failing write leaves the others whole. A caller's task ends
/// only after the commit that holds its write. The writer keeps its connection and its prepared
/// statements from batch to batch, and opens them again after a batch that failed.
/// </summary>
internal sealed class SqliteWriteQueue : IAsyncDisposable
{
    private const int MaxBatch = 256;

    private readonly DbDataSource _source;
    private readonly Channel<Write> _writes = Channel.CreateUnbounded<Write>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _loop;
    private DbConnection? _connection;
    private SqlSession? _session;

    public SqliteWriteQueue(DbDataSource source)
    {
        _source = source;
        _loop = Task.Run(RunAsync);
    }

    public Task<T> WriteAsync<T>(Func<SqlSession, Task<T>> work)
    {
        var write = new Write<T>(work);
        ObjectDisposedException.ThrowIf(!_writes.Writer.TryWrite(write), this);
        return write.Task;
    }

    private async Task RunAsync()
    {
        var batch = new List<Write>(MaxBatch);
        while (await _writes.Reader.WaitToReadAsync())
        {
            while (batch.Count < MaxBatch && _writes.Reader.TryRead(out var write))
                batch.Add(write);
            await RunBatchAsync(batch);
            batch.Clear();
        }
        await CloseAsync();
    }

    private async Task RunBatchAsync(List<Write> batch)
    {
        try
        {
            _connection ??= await _source.OpenConnectionAsync();
            _session ??= new SqlSession(_connection, keepCommands: true);
            await _session.ExecuteAsync("BEGIN IMMEDIATE", CancellationToken.None);
            try
            {
                foreach (var write in batch)
                    await write.RunAsync(_session);
                await _session.ExecuteAsync("COMMIT", CancellationToken.None);
            }
            catch
            {
                await _session.ExecuteAsync("ROLLBACK", CancellationToken.None);
                throw;
            }
        }
        // Whatever failed outside a write's own savepoint (opening the file, taking its lock,
        // committing) failed all of the batch, and each caller hears it. The connection may be
        // what broke, so the next batch starts on a new one.
        catch (Exception exception)
        {
            foreach (var write in batch)
                write.Fail(exception);
            await CloseAsync();
            return;
        }
        foreach (var write in batch)
            write.Complete();
    }

    private async Task CloseAsync()
    {
        if (_session is not null)
            await _session.DisposeAsync();
        if (_connection is not null)
            await _connection.DisposeAsync();
        _session = null;
        _connection = null;
    }

    public async ValueTask DisposeAsync()
    {
        _writes.Writer.TryComplete();
        await _loop;
    }

    private abstract class Write
    {
        /// <summary>Runs the write in a savepoint; a failure rolls back only this write and is kept for its caller.</summary>
        public abstract Task RunAsync(SqlSession session);

        public abstract void Complete();

        public abstract void Fail(Exception exception);
    }

    private sealed class Write<T>(Func<SqlSession, Task<T>> work) : Write
    {
        private readonly TaskCompletionSource<T> _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _result;
        private Exception? _failure;

        public Task<T> Task => _completion.Task;

        public override async Task RunAsync(SqlSession session)
        {
            await session.ExecuteAsync("SAVEPOINT write", CancellationToken.None);
            try
            {
                _result = await work(session);
                await session.ExecuteAsync("RELEASE write", CancellationToken.None);
            }
            // Whatever the write's own fault (a constraint, a bug), it goes back to its caller alone
            // and the batch goes on.
            catch (Exception exception)
            {
                _failure = exception;
                await session.ExecuteAsync("ROLLBACK TO write", CancellationToken.None);
                await session.ExecuteAsync("RELEASE write", CancellationToken.None);
            }
        }

        public override void Complete()
        {
            if (_failure is null)
                _completion.TrySetResult(_result!);
            else
                _completion.TrySetException(_failure);
        }

        public override void Fail(Exception exception) => _completion.TrySetException(_failure ?? exception);
    }
}
