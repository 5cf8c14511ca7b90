namespace ConvoyRush.Game.Flow.Player;

/// <summary>The game's leagues, first to last: each entered at its bottom rank, each climb a little longer than the last (a fresh list on each read).</summary>
internal static class GameLeagues
{
    public static IReadOnlyList<LeagueData> All =>
    [
        new("BRONZE", 100, 5, 10),
        new("SILVER", 250, 8, 16),
        new("GOLD", 500, 12, 24),
        new("PLATINUM", 1000, 20, 40),
        new("DIAMOND", 2000, 30, 60),
    ];
}
