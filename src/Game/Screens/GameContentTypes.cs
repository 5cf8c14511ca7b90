namespace ConvoyRush.Game.Screens;

/// <summary>Content type names of the game's three full-screen panels, as the panel manager knows them.</summary>
internal static class GameContentTypes
{
    public const string GameOverPanel = "GameOverPanel";
    public const string InGamePanel = "InGamePanel";
    public const string LoadingPanel = "LoadingPanel";
}
