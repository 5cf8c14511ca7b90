/*
 * Drives level 1 from the first touch to the finish on the headless host, with scripted finger
 * input as the only control, then checks what was collected and how the finish scored it. The
 * scene is built first, handlers go on the static events next, and frames are stepped until the
 * level exists. While the column drives, the step conditions also record progress in locals, so
 * the closing asserts can judge the whole run and not only its last frame.
 */
using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Gameplay.Deposits;
using ConvoyRush.Game.Gameplay.Finish;
using ConvoyRush.Game.Gameplay.Formation;
using ConvoyRush.Game.Gameplay.Movement;
using ConvoyRush.Game.Screens.Hud;
using ConvoyRush.Game.Screens.Tutorials;
using ConvoyRush.Studio.Navigation;

namespace ConvoyRush.Game.Tests.EndToEnd;

[Collection(GameCollection.Name)]
public sealed class LevelOneRunTests : GameTest
{
    [Fact]
    public void A_scripted_player_drives_level_one_to_its_finish()
    {
        var director = LevelScene.Build(World, new LevelSceneOptions(Level: 1));
        double? finishedAt = null;
        // Stays null until the finish is reached, so it serves both as the stop condition of the
        // last drive and as the end of the measured play time.
        FinishController.LevelFinishReached += () => finishedAt = World.Time.UnscaledTime;
        var tutorialDone = false;
        LevelBehaviour.TutorialCompleted += () => tutorialDone = true;

        Assert.True(Host.StepUntil(() => director.CurrentLevel is not null, 120));
        Host.StepSeconds(0.5);
        var formation = LevelBehaviour.Player!;
        var deposit = World.FindObjectOfType<DepositBehaviour>()!;
        var finish = World.FindObjectOfType<FinishController>()!;
        Assert.Equal(1, formation.MiddleCount);

        // The cast needs the in-game panel to be the active one at this point. The reference is
        // kept to see the upgrade panel hide after the press.
        var upgrades = ((InGamePanel)Nav.Panel.ActivePanelView!).UpgradePanel!;
        Assert.True(upgrades.ActiveSelf);

        var player = new ScriptedPlayer(Host);
        var startedAt = World.Time.UnscaledTime;
        player.Press();
        Host.Step();
        Assert.True(tutorialDone, "the first press completes the swipe hint, before any drag");
        Assert.False(upgrades.ActiveSelf);
        // Moves 30 pixels along y only, 5 per frame, so it steers nothing sideways. The finger is
        // not released afterwards, and the column drives with it held down.
        player.Slide(0f, 30f, 6);
        Assert.True(InputController.IsPressed);

        var mostParts = 0;
        var sawCar = false;
        // Keeps a peak and a flag that stays set, because the column can be shorter, or hold no
        // cars, when the run ends.
        void Watch()
        {
            mostParts = Math.Max(mostParts, formation.MiddleCount);
            sawCar |= formation.VehicleConfigs.Exists(c => c.Type == VehicleTypes.Car && c.CurrentMiddles.Count > 0);
        }
        // Watch runs before the position is compared, so the frame that reaches z is recorded too.
        bool DriveUntil(float z) => Host.StepUntil(() => { Watch(); return formation.Transform.Position.Z >= z; }, 60 * 60);

        Assert.True(DriveUntil(385f));
        player.Steer(5f);
        Assert.True(DriveUntil(460f));
        // Undoes the slide of +5 units: both are 5/22 of the screen width, so the finger ends
        // where it was before the first one.
        player.Steer(-5f);
        Assert.True(Host.StepUntil(() => { Watch(); return finishedAt is not null; }, 60 * 60));

        Assert.True(mostParts >= 10, $"parts were collected on the way (most in the column: {mostParts})");
        Assert.True(sawCar, "the gate turned bikes into cars");
        Assert.Equal(3, deposit.GetTotalCount());
        Assert.True(deposit.IsFull);
        Assert.All(deposit.TmpTansform, marker => Assert.False(marker.ActiveSelf, "every marker hides once its flight ends"));

        // With the default offsets every shown segment takes two units, and the planes are not reached in level 1.
        Assert.DoesNotContain(formation.VehicleConfigs, c => c.Type == VehicleTypes.Plane && c.CurrentMiddles.Count > 0);
        // A type with n middles shows n + 2 segments and an empty type shows none: 4 bikes and 0
        // cars give 6 segments, 12 units long.
        var shownSegments = 0;
        foreach (var config in formation.VehicleConfigs)
            shownSegments += config.CurrentMiddles.Count == 0 ? 0 : config.CurrentMiddles.Count + 2;
        Assert.Equal(2f * shownSegments, formation.FormationLength(), 3);
        // One finish segment counts per ten units of length, rounded down by the integer division:
        // 8 shown segments are 16 units and flash index 1.
        Assert.Equal(2 * shownSegments / 10, finish.FlashedIndex);
        Assert.Equal(FinishStrip.LabelOf(finish.FlashedIndex), finish.FinishSegments[finish.FlashedIndex].MultiplyText!.Text);

        foreach (var part in World.FindObjectsOfType<VehiclePartBehaviour>())
        {
            if (part.IsConnected && part.CollisionBehaviour?.FullModel is { } look)
                Assert.False(look.ActiveSelf, "a segment riding in the column never shows the loose look");
        }

        // Counted from just before the press, so the frames spent on the press and the first slide
        // are part of it.
        var playTime = finishedAt!.Value - startedAt;
        Assert.InRange(playTime, 28.0, 40.0);
    }
}
