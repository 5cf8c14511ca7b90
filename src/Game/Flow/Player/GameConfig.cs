namespace ConvoyRush.Game.Flow.Player;

/// <summary>Fixed rules of the game shared by the upgrade buttons and the player data.</summary>
internal static class GameConfig
{
    /// <summary>Both upgrades stop at this level.</summary>
    public const int MaxUpgradeLevel = 10;
}
