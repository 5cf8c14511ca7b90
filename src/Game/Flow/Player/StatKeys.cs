/*
 * PlayerData uses each constant both to declare a stat with its default and to read or write it,
 * so changing a string's text cuts the game off from values saved under the old one.
 */
namespace ConvoyRush.Game.Flow.Player;

/// <summary>The preferences keys under which the player's values are kept.</summary>
internal static class StatKeys
{
    public const string CurrencyAmount = "CurrencyAmount";
    public const string PlayerLevel = "PlayerLevel";
    public const string Vibration = "Vibration";
    public const string FirstLevelCompleted = "FirstLevelCompleted";
    public const string VehicleLevel = "VehicleLevel";
    public const string IncomeLevel = "IncomeLevel";
    public const string LeaderboardLeagueTypeIndex = "LeaderboardLeagueTypeIndex";
    public const string LeaderboardPosition = "LeaderboardPosition";
}
