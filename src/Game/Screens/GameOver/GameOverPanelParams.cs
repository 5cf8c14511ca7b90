using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Screens;
using ConvoyRush.Studio.Navigation.Panels;

namespace ConvoyRush.Game.Screens.GameOver;

/// <summary>Opens the game-over panel with the level's result and the coins it earned (−1: the panel draws an amount itself).</summary>
internal sealed class GameOverPanelParams(bool isSuccess, int earnedCoin, Action? onCompleted) : PanelParams(GameContentTypes.GameOverPanel)
{
    public bool IsSuccess { get; } = isSuccess;

    public int EarnedCoin { get; set; } = earnedCoin;

    /// <summary>Called once, one second after the last flying coin has arrived.</summary>
    public Action? OnCompleted { get; } = onCompleted;

    public override GameOverPanelParams CreateShallowCopy() => (GameOverPanelParams)MemberwiseClone();
}
