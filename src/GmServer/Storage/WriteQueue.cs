using System.Data.Common;
using System.Threading.Channels;
using ConvoyRush.GmServer.Operations;

namespace ConvoyRush.GmServer.Storage;

/// <summary>
/// The writers of a database. Every commit waits for the disk and every statement for a round trip,
/// so writes that arrive together run in one transaction with one commit for all of them. A caller's
/// task ends only after the commit that holds its write. When a write fails inside a batch, the
/// batch is rolled back and its writes are run again one transaction each, so a bad write fails
/// only its own caller. Each writer keeps its connection and its prepared statements from batch to
/// batch, and opens them again after a batch that failed. SQLite takes one writer at a time;
/// PostgreSQL runs several side by side, each sending the statements of its batch's writes
/// together, the commit with the last of them (<see cref="SqlPipeline"/>), so a batch of reports
/// costs one round trip however many writes it holds.
/// Writes of one key (a player, a device) always go to the same writer: two writers' transactions
/// that took the same rows in opposite orders would wait on each other until the database broke
/// the deadlock, a second later. A write without a key takes no row another write could wait on,
/// so it goes to whichever writer starts a batch first, rather than waiting for one writer's batch
/// in flight to end.
/// </summary>
internal sealed class WriteQueue : IAsyncDisposable
{
    private const int MaxBatch = 256;

    private readonly DbDataSource _source;
    private readonly SqlDialect _dialect;
    private readonly Action? _beforeCommit;
    private readonly SqliteCheckpointer? _checkpoints;
    private readonly GmMetrics? _metrics;
    private readonly Channel<Write>[] _writes;
    private readonly Channel<Write> _anyWriter = Channel.CreateUnbounded<Write>();
    private readonly Task[] _writers;

    /// <summary>
    /// <paramref name="writers"/> writers on connections of <paramref name="source"/>, with the
    /// SQLite log's <paramref name="checkpoints"/> taken off their path; a test's
    /// <paramref name="beforeCommit"/> runs before a batch's commit is sent; each
    /// commit is counted in <paramref name="metrics"/> with its writes.
    /// </summary>
    public WriteQueue(DbDataSource source, SqlDialect dialect, int writers, Action? beforeCommit = null, SqliteCheckpointer? checkpoints = null, GmMetrics? metrics = null)
    {
        _checkpoints = checkpoints;
        _source = source;
        _dialect = dialect;
        _beforeCommit = beforeCommit;
        _metrics = metrics;
        _writes = [.. Enumerable.Range(0, writers).Select(_ => Channel.CreateUnbounded<Write>(new UnboundedChannelOptions { SingleReader = true }))];
        _writers = [.. _writes.Select(writes => Task.Run(new Writer(this, writes.Reader).RunAsync))];
    }

    /// <summary>Queues a write for the writer of <paramref name="key"/>; a write without a key goes to the first writer free.</summary>
    public Task<T> WriteAsync<T>(Func<SqlSession, Task<T>> work, long? key = null)
    {
        var write = new Write<T>(work);
        var writes = key is { } keyed ? _writes[(int)((ulong)keyed % (ulong)_writes.Length)] : _anyWriter;
        ObjectDisposedException.ThrowIf(!writes.Writer.TryWrite(write), this);
        return write.Task;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var writes in _writes)
            writes.Writer.TryComplete();
        _anyWriter.Writer.TryComplete();
        await Task.WhenAll(_writers);
    }

    /// <summary>One writer: its connection, its statements, its batches one after the other.</summary>
    private sealed class Writer(WriteQueue queue, ChannelReader<Write> reader)
    {
        private DbConnection? _connection;
        private SqlSession? _session;

        public async Task RunAsync()
        {
            var batch = new List<Write>(MaxBatch);
            var anyWriter = queue._anyWriter.Reader;
            while (await WaitAsync(anyWriter))
            {
                // Its own writes first: no other writer may take them.
                while (batch.Count < MaxBatch && reader.TryRead(out var write))
                    batch.Add(write);
                while (batch.Count < MaxBatch && anyWriter.TryRead(out var write))
                    batch.Add(write);
                if (batch.Count > 0)
                    await RunBatchAsync(batch);
                batch.Clear();
                if (_session is not null)
                    await _session.CloseMadeCommandsAsync();
            }
            await CloseAsync();
        }

        /// <summary>Until a write waits for this writer; false once the queue is closed and every write taken.</summary>
        private async ValueTask<bool> WaitAsync(ChannelReader<Write> anyWriter)
        {
            if (reader.TryPeek(out _) || anyWriter.TryPeek(out _))
                return true;
            // The wait that loses is cancelled: left waiting, it would stay on its channel for good.
            using var lost = new CancellationTokenSource();
            var own = reader.WaitToReadAsync(lost.Token).AsTask();
            var any = anyWriter.WaitToReadAsync(lost.Token).AsTask();
            var first = await Task.WhenAny(own, any);
            var open = await first || await (first == own ? any : own);
            await lost.CancelAsync();
            return open;
        }

        private async Task RunBatchAsync(List<Write> batch)
        {
            SqlSession session;
            try
            {
                session = await BeginAsync();
            }
            // The file's lock or the database could not be had: every caller hears it.
            catch (Exception exception)
            {
                await FailAllAsync(batch, exception);
                return;
            }

            bool committed;
            try
            {
                committed = await session.RunAsync([.. batch.Select(write => (Func<SqlSession, Task>)write.RunAsync)], queue._beforeCommit);
            }
            // Whether a failed commit stored anything cannot be known; the callers are told to send again.
            catch (CommitOutcomeUnknownException unknown)
            {
                await FailAllAsync(batch, unknown.Commit);
                return;
            }
            catch (Exception exception)
            {
                await RollBackAsync(session);
                if (batch.Count == 1)
                    batch[0].Fail(exception);
                else
                    foreach (var write in batch)
                        await RunAloneAsync(write);
                return;
            }

            try
            {
                if (!committed)
                {
                    queue._beforeCommit?.Invoke();
                    await session.ExecuteAsync("COMMIT", CancellationToken.None);
                }
                queue._checkpoints?.Committed();
            }
            catch (Exception exception)
            {
                await FailAllAsync(batch, exception);
                return;
            }
            queue._metrics?.WriteBatch(batch.Count);
            foreach (var write in batch)
                write.Complete();
        }

        private async Task RunAloneAsync(Write write)
        {
            try
            {
                var session = await BeginAsync();
                bool committed;
                try
                {
                    committed = await session.RunAsync([write.RunAsync]);
                }
                catch (Exception exception) when (exception is not CommitOutcomeUnknownException)
                {
                    await RollBackAsync(session);
                    throw;
                }
                if (!committed)
                    await session.ExecuteAsync("COMMIT", CancellationToken.None);
                queue._checkpoints?.Committed();
            }
            catch (CommitOutcomeUnknownException unknown)
            {
                write.Fail(unknown.Commit);
                await CloseAsync();
                return;
            }
            catch (Exception exception)
            {
                write.Fail(exception);
                return;
            }
            queue._metrics?.WriteBatch(1);
            write.Complete();
        }

        private async Task<SqlSession> BeginAsync()
        {
            try
            {
                _connection ??= await OpenAsync();
                _session ??= queue._dialect.SendsBatches ? new SqlPipeline(_connection) : new SqlSession(_connection, queue._dialect.KeepsCommands);
                if (queue._checkpoints is not null)
                    await queue._checkpoints.CatchUpAsync(_session);
                await _session.BeginAsync(queue._dialect.BeginWrite);
                return _session;
            }
            catch
            {
                await CloseAsync();
                throw;
            }
        }

        private async Task<DbConnection> OpenAsync()
        {
            var connection = await queue._source.OpenConnectionAsync();
            if (queue._checkpoints is null)
                return connection;
            try
            {
                await using var setup = connection.CreateCommand(SqliteCheckpointer.WriterSetup);
                await setup.ExecuteNonQueryAsync();
                return connection;
            }
            catch
            {
                await connection.DisposeAsync();
                throw;
            }
        }

        private async Task RollBackAsync(SqlSession session)
        {
            try
            {
                await session.ExecuteAsync("ROLLBACK", CancellationToken.None);
            }
            // The connection itself broke (which is why the rollback failed): the next batch starts
            // on a new one, and the database drops what the broken one had begun.
            catch (Exception)
            {
                await CloseAsync();
            }
        }

        private async Task FailAllAsync(List<Write> batch, Exception exception)
        {
            foreach (var write in batch)
                write.Fail(exception);
            // The connection may be what broke, so the next batch starts on a new one.
            await CloseAsync();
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
    }

    private abstract class Write
    {
        /// <summary>Runs the write; its result is kept until the commit.</summary>
        public abstract Task RunAsync(SqlSession session);

        public abstract void Complete();

        public abstract void Fail(Exception exception);
    }

    private sealed class Write<T>(Func<SqlSession, Task<T>> work) : Write
    {
        private readonly TaskCompletionSource<T> _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _result;

        public Task<T> Task => _completion.Task;

        public override async Task RunAsync(SqlSession session) => _result = await work(session);

        public override void Complete() => _completion.TrySetResult(_result!);

        public override void Fail(Exception exception) => _completion.TrySetException(exception);
    }
}
