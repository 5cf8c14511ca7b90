/*
 * Runs a level through its life in a headless world: a build that fails, start, finish, switch-off
 * and the move to the next level, plus the crossfade curtain and the confetti. Simulated time
 * moves on when a test steps the host, so what is asserted before a step must have happened inside
 * the call itself. Tests that need panels or hints build the interface before the level. Several
 * tests log static events into a list or counter and compare the order or number of calls.
 */
using ConvoyRush.Game.Flow.Player;
using ConvoyRush.Studio.Navigation;
using ConvoyRush.Engine;
using ConvoyRush.Engine.Rendering;
using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Flow.Levels;
using ConvoyRush.Game.Gameplay.Finish;
using ConvoyRush.Game.Screens;
using ConvoyRush.Game.Screens.Tutorials;
using ConvoyRush.Game.Screens.Upgrades;
using ConvoyRush.Game.Tests.Gameplay;
using ConvoyRush.Game.Tests.Levels;

namespace ConvoyRush.Game.Tests.FlowLevel;

/// <summary>
/// Handlers added to static events here are not removed by the tests themselves, which is one
/// reason the class must stay in the collection that runs one at a time.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class LevelFlowTests : LevelFixture
{
    [Fact]
    public void In_the_window_a_level_that_fails_half_way_ends_the_run_naming_the_level()
    {
        // With rethrowing off, the fault arrives wrapped in a BuildFailedException that names the
        // level and keeps the cause as its inner exception.
        World.RethrowExceptions = false;

        // No sky: the builder stops on its first line, a fault the file checks would have caught.
        var failure = Assert.Throws<BuildFailedException>(() => LevelBuilder.Build(World, "Broken", new LevelFile()));

        Assert.Equal("the level 'Broken'", failure.What);
        Assert.IsType<NullReferenceException>(failure.InnerException);
    }

    [Fact]
    public void A_level_starts_with_its_sky_and_the_swipe_hint_and_completes_after_the_finish()
    {
        // The interface comes first because TutorialController.Instance is read below without a
        // null check.
        GameInterface.Build(World);
        BuildLevel(LevelJson.With());
        var events = new List<string>();
        LevelBehaviour.Started += () => events.Add("started");
        LevelBehaviour.Completed += success => events.Add("completed " + success);
        ConfettiBehaviour.LaunchBegin += () => events.Add("confetti");

        // No frame runs before the next assertion, so Started and then the callback must both fire
        // inside Initialize, in that order.
        Level.Initialize(() => events.Add("initialized"));
        Assert.Equal(["started", "initialized"], events);
        Assert.Same(Level.Skybox, World.Render.SkyMaterial);
        Assert.NotNull(TutorialController.Instance!.ActiveTutorial);

        World.FindObjectOfType<FinishController>()!.PlayerOnFinish(0f, () => { });
        // Long enough for the confetti and the completion. Comparing the whole list also catches a
        // repeated event.
        Host.StepSeconds(2.2);
        Assert.Equal(["started", "initialized", "confetti", "completed True"], events);

        // Disposing the level and then destroying its object must raise LevelDisabled once between
        // them, not once each.
        var disabled = 0;
        LevelBehaviour.LevelDisabled += () => disabled++;
        Level.Dispose();
        Level.SceneObject.Destroy();
        Host.Step();
        Assert.Equal(1, disabled);
        Assert.Empty(World.FindObjectsOfType<ConvoyRush.Game.Gameplay.Collisions.CollisionBehaviour>(includeInactive: true));
    }

    [Fact]
    public void A_level_switched_off_takes_its_parts_its_flash_and_its_upgrade_listener_with_it()
    {
        GameInterface.Build(World);
        BuildLevel(LevelJson.With());
        var upgrades = ((ConvoyRush.Game.Screens.Hud.InGamePanel)Nav.Panel.GetPanelView(GameContentTypes.InGamePanel)!).UpgradePanel!;
        // A part that is not a child of the level still belongs to it.
        var outside = World.Instantiate("Bike_Middle", System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, null);
        var finish = World.FindObjectOfType<FinishController>()!;
        finish.PlayerOnFinish(0f, () => { });
        Host.StepSeconds(0.2);
        var floor = finish.FinishSegments[0].FloorRenderer!;
        // Proves the flash is running at 0.2 s; without this, finding no tween after the
        // switch-off would show nothing.
        Assert.True(World.Tweens.IsTweening(floor));
        // Taken before the switch-off so the final assertion can still count this level's bikes. A
        // purchase heard by a running level would make two.
        var bikes = Formation.VehicleConfigs.Single(c => c.Type == ConvoyRush.Game.Gameplay.Formation.VehicleTypes.Bike).CurrentMiddles;

        Level.SceneObject.SetActive(false);
        Host.Step();

        Assert.True(outside.IsDestroyed);
        Assert.False(World.Tweens.IsTweening(floor));
        // The colour is sampled after the switch-off and compared 0.3 s later, so a flash that was
        // still writing to the material would show.
        var flashed = floor.Material.Color;
        Host.StepSeconds(0.3);
        Assert.Equal(flashed, floor.Material.Color);

        // The panel and its parent are both switched on and money is supplied, so that a missing
        // bike cannot be put down to a hidden panel or an empty purse.
        upgrades.Transform.Parent!.SceneObject.SetActive(true);
        upgrades.SetActive(true);
        PlayerData.Instance.CurrencyAmount = 1000;
        Host.Step();
        upgrades.GetComponentsInChildren<UpgradeButtonElement>().Single(b => b.Type == UpgradeButtonElement.UpgradeTypes.Vehicle).OnButtonClick();
        Assert.Single(bikes);
    }

    [Fact]
    public void A_level_ended_with_its_hint_still_up_stops_the_hint_and_the_last_level_of_the_list_is_followed_by_the_first()
    {
        var director = LevelScene.Build(World, new LevelSceneOptions(Level: 10));
        Assert.True(Host.StepUntil(() => director.CurrentLevel is not null, 120));
        Host.StepSeconds(0.5);
        var last = director.CurrentLevel!;
        Assert.Equal("Level_10", last.SceneObject.Name);
        Assert.NotNull(TutorialController.Instance!.ActiveTutorial);
        var hintsCompleted = 0;
        LevelBehaviour.TutorialCompleted += () => hintsCompleted++;

        // Completes the level directly while the hint is up, so the hint has to be ended by the
        // level and not by a swipe.
        last.Complete(true, 0f);
        Host.StepSeconds(0.1);
        Assert.Equal(1, hintsCompleted);
        Assert.Null(TutorialController.Instance.ActiveTutorial);

        ClaimTheGameOverPanel();
        // The pattern skips a null CurrentLevel, and the comparison with the old level keeps the
        // wait from ending before the change.
        Assert.True(Host.StepUntil(() => director.CurrentLevel is { } next && next != last, 600));
        Assert.Equal("Level_1", director.CurrentLevel!.SceneObject.Name);
        Assert.NotNull(TutorialController.Instance.ActiveTutorial);
        Assert.False(Log.Contains("currently running"));
    }

    [Fact]
    public void The_curtain_fades_in_then_out_in_time_proportional_to_its_opacity()
    {
        GameInterface.Build(World);
        Host.Step();
        var curtain = CrossfadeBehaviour.Instance!;
        Assert.False(curtain.SceneObject.ActiveSelf);
        var opaque = false;
        curtain.BeginTransition(() => opaque = true);
        // The extra 0.02 s is a little more than one frame of 1/60 s, so rounding to whole frames
        // cannot leave the fade unfinished.
        Host.StepSeconds(curtain.CrossfadeIn + 0.02);
        Assert.True(opaque);
        Assert.Equal(1f, curtain.Image.Color.A);

        var closed = 0;
        curtain.EndTransition(() => closed++);
        Host.StepSeconds(curtain.CrossfadeOut / 2);
        // Fading in again part way completes the fade-out at once, then starts from transparent.
        curtain.BeginTransition(null);
        Assert.Equal(1, closed);
        Assert.Equal(0f, curtain.Image.Color.A);
        Host.StepSeconds(curtain.CrossfadeIn + 0.02);
        // Starting from half opacity, the fade-out should take half of CrossfadeOut. With a
        // CrossfadeOut of 1 s, the checks fall at 0.47 s, still open, and 0.52 s, closed.
        curtain.Image.Color = curtain.Image.Color with { A = 0.5f };
        curtain.EndTransition(() => closed++);
        Host.StepSeconds(curtain.CrossfadeOut * 0.5f - 0.03);
        Assert.Equal(1, closed);
        Host.StepSeconds(0.05);
        Assert.Equal(2, closed);
        Assert.False(curtain.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Confetti_batches_fire_in_order_and_short_delays_do_not_wait()
    {
        ParticleEffect first = null!, second = null!;
        ConfettiBehaviour confetti = null!;
        World.CreateObject("Confetti", null, obj =>
        {
            // Playing on enable is turned off so that an effect found playing was started by the
            // launch.
            first = World.CreateObject("A", obj.Transform).AddComponent<ParticleEffect>(p => p.PlayOnEnable = false);
            second = World.CreateObject("B", obj.Transform).AddComponent<ParticleEffect>(p => p.PlayOnEnable = false);
            confetti = obj.AddComponent<ConfettiBehaviour>();
        });
        // A delay of 0.01 s is shorter than a frame, so this batch must fire inside Launch, before
        // any step. The second follows after 0.5 s and the end 0.2 s later, which the checks at
        // 0.55 s and 0.8 s bracket.
        confetti.Batches.Add(new ConfettiBatch([first], 0.01f));
        confetti.Batches.Add(new ConfettiBatch([second], 0.5f));
        confetti.DelayAfterSequence = 0.2f;
        var ended = 0;
        ConfettiBehaviour.LaunchEnd += () => ended++;

        Assert.True(ConfettiBehaviour.SceneHasConfetti);
        ConfettiBehaviour.Launch();
        Assert.True(first.IsPlaying);
        Assert.False(second.IsPlaying);
        Host.StepSeconds(0.55);
        Assert.True(second.IsPlaying);
        Assert.Equal(0, ended);
        Host.StepSeconds(0.25);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void A_second_launch_while_the_confetti_plays_starts_it_over_and_the_first_run_plays_no_more()
    {
        ParticleEffect first = null!, second = null!;
        ConfettiBehaviour confetti = null!;
        World.CreateObject("Confetti", null, obj =>
        {
            first = World.CreateObject("A", obj.Transform).AddComponent<ParticleEffect>(p => p.PlayOnEnable = false);
            second = World.CreateObject("B", obj.Transform).AddComponent<ParticleEffect>(p => p.PlayOnEnable = false);
            confetti = obj.AddComponent<ConfettiBehaviour>();
        });
        confetti.Batches.Add(new ConfettiBatch([first], 0f));
        confetti.Batches.Add(new ConfettiBatch([second], 0.5f));
        confetti.DelayAfterSequence = 0.2f;
        var ended = new List<double>();
        ConfettiBehaviour.LaunchEnd += () => ended.Add(World.Time.FrameTime);

        // The second pass repeats the relaunch after a sequence has run to its end, so state left
        // over from a finished run would show too.
        for (var run = 0; run < 2; run++)
        {
            ConfettiBehaviour.Launch();
            Host.StepSeconds(0.3);
            second.Stop();
            ConfettiBehaviour.Launch();
            var relaunchedAt = World.Time.FrameTime;
            // This is 0.7 s after the first launch but 0.4 s after the second, so a second batch
            // playing now could come from the first run alone.
            Host.StepSeconds(0.4);
            // The first run would have fired the second batch by now.
            Assert.False(second.IsPlaying);
            Host.StepSeconds(0.15);
            Assert.True(second.IsPlaying);
            Host.StepSeconds(0.5);
            // Both waits count from the second launch.
            Assert.InRange(Assert.Single(ended) - relaunchedAt, 0.7, 0.7 + 2 / 60.0);
            ended.Clear();
            second.Stop();
        }
    }
}
