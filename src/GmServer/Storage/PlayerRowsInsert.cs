using System.Data.Common;
using System.Globalization;

namespace ConvoyRush.GmServer.Storage;

/// <summary>
/// One statement that inserts a player's rows (up to <see cref="MaxRows"/> of them) only when the game
/// has that player: the rows' values are joined to the player's row, so the check and the write are
/// one round trip. No rows inserted tells of an unknown player, or of rows all stored before. For a
/// player the caller already knows the game has (players are never deleted), the rows go in as
/// plain values, which spares the database the lookup of the player's row. The statement's text is
/// made once per row count, so the connections' prepared statements serve every report of that size.
/// </summary>
internal sealed class PlayerRowsInsert
{
    /// <summary>Rows per statement: far below both databases' limits on parameters.</summary>
    public const int MaxRows = 100;

    private readonly string _into;
    private readonly int _columns;
    private readonly string _onConflict;
    private readonly string?[] _joined = new string?[MaxRows + 1];
    private readonly string?[] _plain = new string?[MaxRows + 1];
    private readonly string[,] _names;

    /// <param name="into">The table and its columns, beginning with game_id and player_id and ending with received_at.</param>
    /// <param name="columns">How many values each row brings (the columns between player_id and received_at).</param>
    /// <param name="onConflict">What to do with a row already stored, or empty.</param>
    public PlayerRowsInsert(string into, int columns, string onConflict = "")
    {
        _into = into;
        _columns = columns;
        _onConflict = onConflict;
        _names = new string[MaxRows, columns];
        for (var row = 0; row < MaxRows; row++)
            for (var column = 0; column < columns; column++)
                _names[row, column] = string.Create(CultureInfo.InvariantCulture, $"@r{row}c{column}");
    }

    /// <summary>
    /// Inserts <paramref name="rows"/> in statements of up to <see cref="MaxRows"/>, the values of row
    /// i filled by <paramref name="addValues"/> under <see cref="Name"/>(i, column), and returns how
    /// many were inserted; with <paramref name="last"/> the final statement is the write's last change.
    /// A <paramref name="knownPlayer"/> is not looked up.
    /// </summary>
    public async Task<int> RunAsync<T>(SqlSession session, int gameId, long playerId, long now, IReadOnlyList<T> rows,
        Action<DbCommand, T, int> addValues, bool knownPlayer, bool last, CancellationToken cancellationToken)
    {
        var inserted = 0;
        for (var start = 0; start < rows.Count; start += MaxRows)
        {
            var count = Math.Min(MaxRows, rows.Count - start);
            var command = session.Command(knownPlayer ? _plain[count] ??= PlainSql(count) : _joined[count] ??= JoinedSql(count));
            command.Add("@gameId", gameId);
            command.Add("@playerId", playerId);
            command.Add("@now", now);
            for (var row = 0; row < count; row++)
                addValues(command, rows[start + row], row);
            inserted += await session.NonQueryAsync(command, cancellationToken, last && start + count >= rows.Count);
        }
        return inserted;
    }

    /// <summary>
    /// Whether the insert may meet rows already stored on a unique key, and so wait for a write
    /// that holds such a row until it commits. The tables inserted into without an ON CONFLICT
    /// have no unique key but their rows' own id, so such an insert only adds rows of its own.
    /// </summary>
    public bool MeetsStoredRows => _onConflict.Length > 0;

    /// <summary>The parameter name of a row's value.</summary>
    public string Name(int row, int column) => _names[row, column];

    private string JoinedSql(int rows)
    {
        var values = Values(rows, row => "(" + RowValues(row) + ")");
        var columns = string.Join(", ", Enumerable.Range(1, _columns).Select(column => $"v.column{column}"));
        // Both databases name the columns of a VALUES list column1, column2, ...; the WHERE also
        // keeps SQLite from reading an upsert's ON as a join's.
        return $"""
            INSERT INTO {_into}
            SELECT players.game_id, players.player_id, {columns}, @now
            FROM players CROSS JOIN (VALUES {values}) AS v
            WHERE players.game_id = @gameId AND players.player_id = @playerId {_onConflict}
            """;
    }

    private string PlainSql(int rows) =>
        $"INSERT INTO {_into} VALUES {Values(rows, row => "(@gameId, @playerId, " + RowValues(row) + ", @now)")} {_onConflict}";

    private string RowValues(int row) => string.Join(", ", Enumerable.Range(0, _columns).Select(column => _names[row, column]));

    private static string Values(int rows, Func<int, string> row) => string.Join(", ", Enumerable.Range(0, rows).Select(row));
}
