using System.Data.Common;

namespace ConvoyRush.GmServer.Storage;

/// <summary>
/// A writer's session that sends the statements of a batch's writes together. The writes run side
/// by side; once each of them waits on a statement (or is done), the waiting statements go to the
/// database as one batch, one round trip, and each write hears its own result and goes on. A batch
/// of one-statement writes costs one round trip however many writes it holds, where one statement
/// after the other costs a round trip each. A statement that fails ends the batch: the database
/// has dropped the rest of the transaction, so every write still waiting hears the failure.
/// </summary>
internal sealed class SqlPipeline(DbConnection connection) : SqlSession(connection, keepCommands: false)
{
    private readonly Lock _gate = new();
    private readonly List<Statement> _waiting = [];
    private TaskCompletionSource _allWaiting = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _running;
    private Exception? _failure;

    /// <summary>The begin goes out with the batch's first statements.</summary>
    public override Task BeginAsync(string sql)
    {
        lock (_gate)
            _waiting.Add(new Statement(Command(sql), ReturnsRows: false, Result: null));
        return Task.CompletedTask;
    }

    public override async Task<int> NonQueryAsync(DbCommand command, CancellationToken cancellationToken) =>
        (int)(await WaitAsync(command, returnsRows: false))!;

    public override async Task<object?[]?> FirstRowAsync(DbCommand command, CancellationToken cancellationToken) =>
        (object?[]?)await WaitAsync(command, returnsRows: true);

    public override async Task RunAsync(IReadOnlyList<Func<SqlSession, Task>> writes)
    {
        lock (_gate)
        {
            _failure = null;
            _running = writes.Count;
            _allWaiting = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        }
        var running = writes.Select(RunOneAsync).ToList();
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
                await SendAsync(sending);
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

    private Task<object?> WaitAsync(DbCommand command, bool returnsRows)
    {
        var result = new TaskCompletionSource<object?>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_gate)
        {
            if (_failure is not null)
                result.SetException(_failure);
            else
                _waiting.Add(new Statement(command, returnsRows, result));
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

    private sealed record Statement(DbCommand Command, bool ReturnsRows, TaskCompletionSource<object?>? Result);
}
