using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Flow.Levels;
using ConvoyRush.Game.Gameplay.Formation;
using ConvoyRush.Game.Tests.Levels;

namespace ConvoyRush.Game.Tests.Gameplay;

/// <summary>A test that builds a small level in the world and steps past its start.</summary>
public abstract class LevelFixture : GameTest
{
    private protected LevelBehaviour Level { get; private set; } = null!;

    private protected PlayerFormationController Formation => LevelBehaviour.Player!;

    protected void BuildLevel(string json)
    {
        Level = LevelBuilder.Build(World, "T", LevelLoader.Parse("Levels/Level_T", json, World.Templates.Contains));
        Host.Step();
    }

    private protected VehicleConfig Vehicle(VehicleTypes type) => Formation.VehicleConfigs.Find(c => c.Type == type)!;

    /// <summary>Steps past every grace period of freshly created segments.</summary>
    protected void PassGrace() => Host.StepSeconds(2.1);
}
