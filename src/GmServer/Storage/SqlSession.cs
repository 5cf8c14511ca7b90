using System.Data.Common;

namespace ConvoyRush.GmServer.Storage;

/// <summary>
/// One connection's commands for a run of writes. A session that keeps its commands hands the same
/// prepared command back for the same SQL (its parameters cleared), so a statement is compiled
/// once per connection rather than once per write; otherwise each command is new and is closed
/// with the session. Callers fill and run the command and never dispose it themselves.
/// </summary>
internal sealed class SqlSession(DbConnection connection, bool keepCommands) : IAsyncDisposable
{
    private readonly Dictionary<string, DbCommand> _kept = new(StringComparer.Ordinal);
    private readonly List<DbCommand> _made = [];

    public DbCommand Command(string sql)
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

    public async Task ExecuteAsync(string sql, CancellationToken cancellationToken) =>
        await Command(sql).ExecuteNonQueryAsync(cancellationToken);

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
