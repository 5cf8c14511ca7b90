using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Gameplay.Finish;
using ConvoyRush.Game.Gameplay.Movement;
using ConvoyRush.Game.Screens.Upgrades;

namespace ConvoyRush.Game;

/// <summary>The game's process-wide state, cleared so a test starts as a fresh process would.</summary>
internal static class GameStatics
{
    public static void ResetForTests()
    {
        LevelBehaviour.ResetForTests();
        FinishController.ResetForTests();
        InputController.ResetForTests();
        ConfettiBehaviour.ResetForTests();
        CrossfadeBehaviour.ResetForTests();
        UpgradeButtonElement.ResetForTests();
        PlayerData.ResetForTests();
    }
}
