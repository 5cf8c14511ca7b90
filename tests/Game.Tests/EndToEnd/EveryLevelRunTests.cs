/*
 * Plays each of the ten levels with a scripted player that presses once and never releases, and
 * checks the time to the finish, the column that is left and the log.
 */
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Gameplay.Finish;

namespace ConvoyRush.Game.Tests.EndToEnd;

[Collection(GameCollection.Name)]
public sealed class EveryLevelRunTests : GameTest
{
    public static TheoryData<int> Levels => [1, 2, 3, 4, 5, 6, 7, 8, 9, 10];

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_plays_to_its_finish_in_thirty_to_sixty_seconds_held_straight(int level)
    {
        var director = LevelScene.Build(World, new LevelSceneOptions(Level: level));
        // Null until the finish event fires, so it serves both as the signal to stop stepping and
        // as the finish time.
        double? finishedAt = null;
        FinishController.LevelFinishReached += () => finishedAt = World.Time.UnscaledTime;
        Assert.True(Host.StepUntil(() => director.CurrentLevel is not null, 120));
        Host.StepSeconds(0.5);

        var player = new ScriptedPlayer(Host);
        // Timing starts at the press, which leaves the loading and the half-second wait out of the
        // measured range.
        var startedAt = World.Time.UnscaledTime;
        player.Press();
        Assert.True(Host.StepUntil(() => finishedAt is not null, 60 * 70), "the level reaches its finish");

        Assert.InRange(finishedAt!.Value - startedAt, 30.0, 60.0);
        Assert.True(LevelBehaviour.Player!.MiddleCount >= 1, "the column always keeps a part");
        Assert.DoesNotContain(Log.Lines, line => line.Channel is Engine.Platform.Headless.LogChannel.Error or Engine.Platform.Headless.LogChannel.Exception);
    }
}
