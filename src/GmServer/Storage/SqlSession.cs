using System.Data.Common;

namespace ConvoyRush.GmServer.Storage;

/// <summary>
/// One connection's commands for a run of writes. A session that keeps its commands hands the same
/// prepared command back for the same SQL (its parameters cleared), so a statement is compiled
/// once per connection rather than once per write; otherwise each command is new and is closed
/// with the session. Callers fill the command, run it through the session and never dispose it.
/// </summary>
internal class SqlSession(DbConnection connection, bool keepCommands) : IAsyncDisposable
{
    private readonly Dictionary<string, DbCommand> _kept = new(StringComparer.Ordinal);
    private readonly List<DbCommand> _made = [];

    protected DbConnection Connection => connection;

    public DbCommand Command(string sql)
    {
        lock (_made)
        {
            if (keepCommands && _kept.TryGetValue(sql, out var kept))
            {
                kept.Parameters.Clear();
                return kept;
            }
            var command = connection.CreateCommand(sql);
            if (keepCommands)
                _kept[sql] = command;
            else
                _made.Add(command);
            return command;
        }
    }

    /// <summary>Runs a statement of the session's own (a begin, a commit) at once, outside any batch.</summary>
    public async Task ExecuteAsync(string sql, CancellationToken cancellationToken) =>
        await Command(sql).ExecuteNonQueryAsync(cancellationToken);

    /// <summary>
    /// Runs a statement that returns no rows; how many rows it changed. <paramref name="last"/> tells
    /// that the write changes nothing after it (it may still read): a session that sends statements
    /// together may send the commit with it.
    /// </summary>
    public virtual Task<int> NonQueryAsync(DbCommand command, CancellationToken cancellationToken, bool last = false) =>
        command.ExecuteNonQueryAsync(cancellationToken);

    /// <summary>Runs a statement that returns rows; the first row's values, or null when there was none.</summary>
    public virtual async Task<object?[]?> FirstRowAsync(DbCommand command, CancellationToken cancellationToken, bool last = false)
    {
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        if (!await reader.ReadAsync(cancellationToken))
            return null;
        var values = new object[reader.FieldCount];
        reader.GetValues(values);
        return values;
    }

    /// <summary>Begins the transaction of a batch with <paramref name="sql"/>.</summary>
    public virtual Task BeginAsync(string sql) => ExecuteAsync(sql, CancellationToken.None);

    /// <summary>
    /// Runs a batch's writes, one after the other; the first failure ends the batch. True when the
    /// batch was committed with its last statements (after <paramref name="beforeCommit"/>); false
    /// when the caller commits.
    /// </summary>
    public virtual async Task<bool> RunAsync(IReadOnlyList<Func<SqlSession, Task>> writes, Action? beforeCommit = null)
    {
        foreach (var write in writes)
            await write(this);
        return false;
    }

    /// <summary>Closes the commands made since the last call that were not kept.</summary>
    public async Task CloseMadeCommandsAsync()
    {
        foreach (var command in _made)
            await command.DisposeAsync();
        _made.Clear();
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var command in _kept.Values.Concat(_made))
            await command.DisposeAsync();
        _kept.Clear();
        _made.Clear();
    }
}
