/*
 * Plays whole levels with the settings popup opened and closed over them by Escape or by the gear,
 * and checks what the level, the input, the sounds and the saved switches do. StartLevel builds
 * the level scene and waits for the curtain to go; Key and Click then queue input and step frames,
 * and WaitUntilOpen marks the moment the popup can be used. The popup is read through Nav.Popup,
 * both as the active view and in the waiting list.
 */
using System.Numerics;
using ConvoyRush.Engine.Input;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Tweening;
using ConvoyRush.Game.Feel;
using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Flow.Player;
using ConvoyRush.Game.Gameplay.Movement;
using ConvoyRush.Game.Screens;
using ConvoyRush.Game.Screens.Settings;
using ConvoyRush.Game.Tests.EndToEnd;
using ConvoyRush.Studio.Navigation;

namespace ConvoyRush.Game.Tests.Screens.Settings;

/// <summary>The settings popup over a level: Escape and the gear open it, the level holds still under it, its switches are kept.</summary>
[Collection(GameCollection.Name)]
public sealed class SettingsPopupTests : GameTest
{
    /// <summary>
    /// Filled by StartLevel, or by the test itself where it must act before the curtain lifts;
    /// Level cannot be read before that.
    /// </summary>
    private InGameController _game = null!;
    private bool _hintFinished;

    private LevelBehaviour Level => _game.CurrentLevel!;

    private SettingsPopup? Shown => Nav.Popup.ActivePopupView as SettingsPopup;

    /// <summary>
    /// Counts the waiting list as well as the popup on screen, so a second request queued behind an
    /// open popup does not go unnoticed.
    /// </summary>
    private int SettingsRequests => (Shown is null ? 0 : 1) + Nav.Popup.WaitingList.Count(i => i.Params?.ContentType == SettingsPopup.Name);

    /// <summary>
    /// The level is ready when it exists and the crossfade object is inactive; a crossfade that
    /// does not exist yet counts as not ready. The hint handler is attached before the wait, so a
    /// hint finished during it would be seen.
    /// </summary>
    private void StartLevel(bool creative = false)
    {
        _game = LevelScene.Build(World, new LevelSceneOptions(Creative: creative));
        LevelBehaviour.TutorialCompleted += () => _hintFinished = true;
        Assert.True(Host.StepUntil(() => _game.CurrentLevel is not null && CrossfadeBehaviour.Instance is { SceneObject.ActiveSelf: false }, 600));
    }

    /// <summary>
    /// Down and up fall in separate frames, so the next call is a new press. Because this method
    /// shares the name of the enum, callers write Engine.Input.Key.Escape in full.
    /// </summary>
    private void Key(Key key)
    {
        World.Input.QueueKeyDown(key);
        Host.Step();
        World.Input.QueueKeyUp(key);
        Host.Step();
    }

    private void Click(Button button)
    {
        var centre = button.RectTransform.ScreenRect.Center;
        World.Input.QueuePointerDown(centre);
        World.Input.QueuePointerUp(centre);
        Host.Step();
    }

    /// <summary>
    /// Waits for the close button to be active, a stricter condition than the popup being the
    /// active view.
    /// </summary>
    private void WaitUntilOpen() =>
        Assert.True(Host.StepUntil(() => Shown is { CloseButton.SceneObject.ActiveSelf: true }, 120), "the settings popup opens");

    [Fact]
    public void Escape_opens_the_settings_over_a_running_level_which_holds_still_until_the_next_escape_closes_them()
    {
        StartLevel();
        var shuttle = World.Instantiate("Saw", new Vector3(-6f, 0f, 80f), Quaternion.Identity, Level.Transform);
        // An endless tween that has nothing to do with the player's column, to show that the hold
        // reaches tweens too.
        shuttle.Transform.MoveTo(new Vector3(6f, 0f, 80f), 2f).SetLoops(-1, LoopType.Yoyo);
        var player = new ScriptedPlayer(Host);
        player.Press();
        Host.StepSeconds(0.5);
        var column = LevelBehaviour.Player!.Transform;

        Key(Engine.Input.Key.Escape);
        WaitUntilOpen();
        // The scripted player has not let go, yet opening the popup ends the press.
        Assert.False(InputController.IsPressed);
        var (columnAt, shuttleAt) = (column.Position, shuttle.Transform.Position);
        Host.StepSeconds(1);
        Assert.Equal((columnAt, shuttleAt), (column.Position, shuttle.Transform.Position));
        // The level is not held by the time scale, which stays at 1 while the popup is open.
        Assert.Equal(1f, World.Time.TimeScale);

        Key(Engine.Input.Key.Escape);
        Assert.True(Host.StepUntil(() => Nav.Popup.ActivePopupView is null, 120), "the second Escape closes the popup");
        Host.StepSeconds(0.2);
        Assert.NotEqual(shuttleAt, shuttle.Transform.Position);
        // The script still holds its press from before the popup, so it has to release before it
        // can press anew.
        player.Release();
        player.Press();
        Host.StepSeconds(0.2);
        Assert.True(column.Position.Z > columnAt.Z, "a new press drives on");
    }

    [Fact]
    public void Escape_twice_before_the_popup_shows_asks_for_one_popup_and_escape_leaves_a_popup_without_a_close_button()
    {
        StartLevel();
        World.Input.QueueKeyDown(Engine.Input.Key.Escape);
        Host.Step();
        // The release and the second press share a frame, so the second Escape comes one frame
        // after the first.
        World.Input.QueueKeyUp(Engine.Input.Key.Escape);
        World.Input.QueueKeyDown(Engine.Input.Key.Escape);
        Host.Step();
        World.Input.QueueKeyUp(Engine.Input.Key.Escape);
        Host.StepSeconds(1);
        // Exactly one: the second press neither queues another popup nor withdraws the first
        // request.
        Assert.Equal(1, SettingsRequests);

        Key(Engine.Input.Key.Escape);
        Assert.True(Host.StepUntil(() => Nav.Popup.ActivePopupView is null, 120));
        // This popup has no close button to answer Escape, so it must stay, and no settings
        // request may be queued behind it.
        Nav.Popup.Register(CommonContentTypes.UpdateRequiredPopup, NavigationType.Stack);
        Host.StepSeconds(1);
        Key(Engine.Input.Key.Escape);
        Host.StepSeconds(1);
        Assert.Equal(CommonContentTypes.UpdateRequiredPopup, Nav.Popup.ActivePopupView?.ContentType);
        Assert.Equal(0, SettingsRequests);
    }

    [Fact]
    public void Escape_does_nothing_under_the_curtain_or_on_another_panel()
    {
        // Built without StartLevel, which would wait until the curtain is gone; here Escape has to
        // fall while it is still up.
        _game = LevelScene.Build(World, new LevelSceneOptions());
        Host.Step();
        Assert.True(CrossfadeBehaviour.Instance!.SceneObject.ActiveSelf);
        Key(Engine.Input.Key.Escape);
        Assert.True(Host.StepUntil(() => _game.CurrentLevel is not null && !CrossfadeBehaviour.Instance.SceneObject.ActiveSelf, 600));
        // The extra second after the curtain would let a postponed request show itself.
        Host.StepSeconds(1);
        Assert.Equal(0, SettingsRequests);

        Nav.Panel.ChangePanel(GameContentTypes.LoadingPanel);
        Host.StepSeconds(1);
        Key(Engine.Input.Key.Escape);
        Host.StepSeconds(1);
        Assert.Equal(0, SettingsRequests);
    }

    [Fact]
    public void The_gear_opens_the_settings_without_finishing_the_start_hint_or_starting_the_level()
    {
        StartLevel();
        // Single fails the test if no button, or more than one, sits on an object named Settings.
        var gear = World.FindObjectsOfType<Button>().Single(b => b.SceneObject.Name == "Settings");
        Assert.True(gear.IsActiveAndEnabled, $"{gear.SceneObject.ActiveInHierarchy} {gear.Enabled} {gear.Transform.Parent!.SceneObject.Name} {gear.Transform.Parent.SceneObject.ActiveInHierarchy}");

        ((Engine.Audio.AudioRecorder)World.Audio.Output).Clear();
        Click(gear);
        WaitUntilOpen();
        // The press clicks at once; the popup sounds when the navigation says it has opened.
        Assert.Equal(["ButtonPress", "PopupOpened"], ((Engine.Audio.AudioRecorder)World.Audio.Output).Records.Select(r => r.Name));
        Host.StepSeconds(0.5);
        // The press on the gear must not count as a press on the road: the hint stays, the input
        // is not pressed and the column is still at its starting line.
        Assert.False(_hintFinished);
        Assert.False(InputController.IsPressed);
        Assert.Equal(0f, LevelBehaviour.Player!.Transform.Position.Z, 3);

        Click(Shown!.CloseButton!);
        Assert.True(Host.StepUntil(() => Nav.Popup.ActivePopupView is null, 120));
        Host.StepSeconds(0.5);
        new ScriptedPlayer(Host).Press();
        Assert.True(_hintFinished, "a press on the road after the popup finishes the hint");
        // The gear goes away with the hint, so it cannot be pressed while driving.
        Assert.False(gear.IsActiveAndEnabled);
    }

    [Fact]
    public void Each_switch_is_kept_for_the_next_start_and_shows_its_state()
    {
        StartLevel();
        Key(Engine.Input.Key.Escape);
        WaitUntilOpen();
        var popup = Shown!;
        // The state of a first start: effects and vibration on, music off. One click on each then
        // flips the three.
        Assert.Equal(("ON", "OFF", "ON"), (popup.Effects!.Label.Content, popup.Music!.Label.Content, popup.Vibration!.Label.Content));

        Click(popup.Effects.Button);
        Click(popup.Music.Button);
        Click(popup.Vibration.Button);
        Assert.Equal(("OFF", "ON", "OFF"), (popup.Effects.Label.Content, popup.Music.Label.Content, popup.Vibration.Label.Content));
        // Switching the music on starts the track at once, without waiting for another level.
        Assert.Equal(GameSounds.MusicName, World.Audio.Music?.Name);

        Restart();
        // The level is built again after the restart, so _game refers to the new one. The switches
        // are checked first where they are kept and then on the labels of a newly opened popup.
        StartLevel();
        Assert.Equal((false, true, false), (GameAudio.EffectsOn, GameAudio.MusicOn, PlayerData.Instance.Vibration));
        Key(Engine.Input.Key.Escape);
        WaitUntilOpen();
        Assert.Equal(("OFF", "ON", "OFF"), (Shown!.Effects!.Label.Content, Shown.Music!.Label.Content, Shown.Vibration!.Label.Content));
    }
}
