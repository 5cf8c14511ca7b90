namespace ConvoyRush.Game.Flow;

// Local stand-in until the game's configuration lands in main; removed then.
public static class GameConfig
{
    public const int MaxUpgradeLevel = 10;
}
