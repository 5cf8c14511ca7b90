namespace ConvoyRush.Game.Feel;

/// <summary>The game's sound effects, one for each thing the player does or sees.</summary>
internal enum GameSound
{
    PartCollected,
    PartLost,
    GateUpgrade,
    Deposit,
    DepositFull,
    FinishStep,
    Confetti,
    CoinTick,
    ButtonPress,
    UpgradeBought,
    PopupOpened,
}
