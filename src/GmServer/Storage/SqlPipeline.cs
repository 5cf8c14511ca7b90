using System.Data.Common;

namespace ConvoyRush.GmServer.Storage;

/// <summary>
/// A writer's session that sends the statements of a batch's writes together. The writes run side
/// by side; once each of them waits on a statement (or is done), the waiting statements go to the
/// database as one batch, one round trip, and each write hears its own result and goes on. When
/// every waiting statement is its write's last change, the commit goes in the same round trip, so
/// a batch of one-statement writes costs one round trip however many writes it holds. A statement
/// that fails ends the batch: the database has dropped the rest of the transaction, so every write
/// still waiting hears the failure.
/// </summary>
internal sealed class SqlPipeline(DbConnection connection) : SqlSession(connection, keepCommands: false)
{
    /// <summary>PostgreSQL's answer to any statement in a transaction that a failed statement has spoiled.</summary>
    private const string InFailedTransaction = "25P02";

    private readonly Lock _gate = new();
    private readonly List<Statement> _waiting = [];
    private TaskCompletionSource _allWaiting = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _running;
    private bool _inTransaction;
    private Exception? _failure;

    /// <summary>The begin goes out with the batch's first statements.</summary>
    public override Task BeginAsync(string sql)
    {
        lock (_gate)
        {
            _waiting.Add(new Statement(Command(sql), ReturnsRows: false, Last: false, Result: null));
            _inTransaction = true;
        }
        return Task.CompletedTask;
    }

    public override async Task<int> NonQueryAsync(DbCommand command, CancellationToken cancellationToken, bool last = false) =>
        (int)(await WaitAsync(command, returnsRows: false, last))!;

    public override async Task<object?[]?> FirstRowAsync(DbCommand command, CancellationToken cancellationToken, bool last = false) =>
        (object?[]?)await WaitAsync(command, returnsRows: true, last);

    /// <summary>
    /// Runs the writes side by side. A failed statement is thrown as it is, once every write has
    /// ended; a commit whose outcome nobody can know (it failed, or the connection broke on its way)
    /// is thrown as <see cref="CommitOutcomeUnknownException"/>.
    /// </summary>
    public override async Task<bool> RunAsync(IReadOnlyList<Func<SqlSession, Task>> writes, Action? beforeCommit = null)
    {
        lock (_gate)
        {
            _failure = null;
            _running = writes.Count;
            _allWaiting = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        }
        var running = writes.Select(RunOneAsync).ToList();
        var committed = false;
        try
        {
            while (true)
            {
                await _allWaiting.Task;
                List<Statement> sending;
                lock (_gate)
                {
                    sending = [.. _waiting];
                    _waiting.Clear();
                    _running = sending.Count(statement => statement.Result is not null);
                    _allWaiting = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                    if (_running == 0)
                        _allWaiting.SetResult();
                }
                if (sending.Count == 0)
                    break;
                var commit = _inTransaction && sending.Any(statement => statement.Result is not null)
                    && sending.All(statement => statement.Result is null || statement.Last);
                if (commit)
                {
                    beforeCommit?.Invoke();
                    sending.Add(new Statement(Command("COMMIT"), ReturnsRows: false, Last: true, Result: null));
                }
                try
                {
                    await SendAsync(sending);
                }
                catch (DbException exception) when (commit)
                {
                    if (!await InFailedTransactionAsync())
                        throw new CommitOutcomeUnknownException(exception);
                    throw;
                }
                if (commit)
                {
                    _inTransaction = false;
                    committed = true;
                }
            }
        }
        catch (Exception exception)
        {
            lock (_gate)
            {
                _failure = exception;
                foreach (var statement in _waiting)
                    statement.Result?.TrySetException(exception);
                _waiting.Clear();
            }
            await Task.WhenAll(running.Select(write => write.ContinueWith(_ => { }, TaskScheduler.Default)));
            throw;
        }
        await Task.WhenAll(running);
        return committed;
    }

    private async Task RunOneAsync(Func<SqlSession, Task> write)
    {
        try
        {
            await write(this);
        }
        finally
        {
            Stopped();
        }
    }

    private Task<object?> WaitAsync(DbCommand command, bool returnsRows, bool last)
    {
        var result = new TaskCompletionSource<object?>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_gate)
        {
            if (_failure is not null)
                result.SetException(_failure);
            else if (!_inTransaction && !returnsRows)
                result.SetException(new InvalidOperationException("A write changed something after its last change: the batch was committed with that."));
            else
                _waiting.Add(new Statement(command, returnsRows, last, result));
        }
        Stopped();
        return result.Task;
    }

    /// <summary>A write now waits on a statement or is done; the last of them lets the batch go.</summary>
    private void Stopped()
    {
        lock (_gate)
        {
            if (--_running == 0)
                _allWaiting.TrySetResult();
        }
    }

    /// <summary>
    /// Whether the transaction is still open and spoiled, which tells that a statement failed and the
    /// commit sent after it never ran. Otherwise the commit itself failed, or the connection broke.
    /// </summary>
    private async Task<bool> InFailedTransactionAsync()
    {
        try
        {
            await using var probe = Connection.CreateCommand("SELECT 1");
            await probe.ExecuteScalarAsync();
            return false;
        }
        catch (DbException exception)
        {
            return exception.SqlState == InFailedTransaction;
        }
    }

    /// <summary>Sends the statements as one batch and hands each its result, or all of them the failure.</summary>
    private async Task SendAsync(List<Statement> sending)
    {
        var results = new object?[sending.Count];
        try
        {
            await using var batch = Connection.CreateBatch();
            foreach (var statement in sending)
            {
                var command = batch.CreateBatchCommand();
                command.CommandText = statement.Command.CommandText;
                var parameters = statement.Command.Parameters.Cast<DbParameter>().ToList();
                statement.Command.Parameters.Clear();
                command.Parameters.AddRange(parameters.ToArray());
                batch.BatchCommands.Add(command);
            }
            await using (var reader = await batch.ExecuteReaderAsync())
            {
                // Only statements that return rows have a result set of their own, in order.
                var first = true;
                for (var i = 0; i < sending.Count; i++)
                {
                    if (!sending[i].ReturnsRows)
                        continue;
                    if (!first && !await reader.NextResultAsync())
                        throw new InvalidOperationException("A statement of the batch returned no rows where rows were expected.");
                    first = false;
                    if (await reader.ReadAsync())
                    {
                        var values = new object[reader.FieldCount];
                        reader.GetValues(values);
                        results[i] = values;
                    }
                }
            }
            for (var i = 0; i < sending.Count; i++)
            {
                if (!sending[i].ReturnsRows)
                    results[i] = batch.BatchCommands[i].RecordsAffected;
            }
        }
        catch (Exception exception)
        {
            foreach (var statement in sending)
                statement.Result?.TrySetException(exception);
            throw;
        }
        for (var i = 0; i < sending.Count; i++)
            sending[i].Result?.TrySetResult(results[i]);
    }

    private sealed record Statement(DbCommand Command, bool ReturnsRows, bool Last, TaskCompletionSource<object?>? Result);
}

/// <summary>A batch's commit failed, or its connection broke on the way: whether it stored anything cannot be known.</summary>
internal sealed class CommitOutcomeUnknownException(DbException inner) : Exception("The commit of a batch may or may not have stored it.", inner)
{
    public DbException Commit => inner;
}
