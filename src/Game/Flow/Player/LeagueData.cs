namespace ConvoyRush.Game.Flow.Player;

/// <summary>
/// One league of the leaderboard: the player enters it at rank <see cref="PlayerCount"/> (its bottom)
/// and climbs <see cref="MINProgressAmount"/> to <see cref="MAXProgressAmount"/> ranks per level.
/// </summary>
internal sealed record LeagueData(string LeagueName, int PlayerCount, int MINProgressAmount, int MAXProgressAmount);
