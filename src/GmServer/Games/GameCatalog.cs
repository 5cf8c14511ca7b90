using System.Collections.Concurrent;
using ConvoyRush.GmServer.Storage;

namespace ConvoyRush.GmServer.Games;

/// <summary>
/// The games the server serves, kept in memory in front of the database. An entry is read again
/// after <see cref="RefreshAfter"/>, and an unknown game id is looked up in the database, so a game
/// that another instance on the same database saved is served here too without a restart.
/// </summary>
internal sealed class GameCatalog(GmStore store, TimeProvider time)
{
    public static readonly TimeSpan RefreshAfter = TimeSpan.FromSeconds(30);

    private readonly ConcurrentDictionary<int, Entry> _games = new();

    public async Task LoadAllAsync(CancellationToken cancellationToken)
    {
        var now = time.GetUtcNow();
        foreach (var stored in await store.AllGamesAsync(cancellationToken))
            _games[stored.GameId] = new Entry(GameDefinition.FromStored(stored), now);
    }

    public int Count => _games.Count;

    public async ValueTask<GameDefinition?> FindAsync(int gameId, CancellationToken cancellationToken)
    {
        var now = time.GetUtcNow();
        if (_games.TryGetValue(gameId, out var entry) && now - entry.LoadedAt < RefreshAfter)
            return entry.Game;

        var stored = await store.FindGameAsync(gameId, cancellationToken);
        if (stored is null)
        {
            _games.TryRemove(gameId, out _);
            return null;
        }
        var game = GameDefinition.FromStored(stored);
        _games[gameId] = new Entry(game, now);
        return game;
    }

    private sealed record Entry(GameDefinition Game, DateTimeOffset LoadedAt);
}
