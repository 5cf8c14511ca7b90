/*
 * Plays whole levels with a recording audio output and reads the sounds back from its records. One
 * test wins a level and claims the reward, to check that the music runs on and the coin ticks
 * rise; the other changes the sound switches and restarts, to check that they were stored.
 * StartAndPlay must come before WinTheLevel, which needs a running level to drive through.
 */
using ConvoyRush.Engine.Audio;
using ConvoyRush.Game.Feel;
using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Flow.Player;
using ConvoyRush.Game.Gameplay.Finish;
using ConvoyRush.Game.Screens;
using ConvoyRush.Game.Tests.EndToEnd;
using ConvoyRush.Studio.Navigation;

namespace ConvoyRush.Game.Tests.Feel;

/// <summary>The sound of whole levels: the music across a level change, and the coins paid into the bar.</summary>
[Collection(GameCollection.Name)]
public sealed class CycleSoundTests : GameTest
{
    private AudioRecorder Recorder => (AudioRecorder)World.Audio.Output;

    /// <summary>
    /// Returns once a level exists and the crossfade has switched itself off, so that the press
    /// that follows reaches the level.
    /// </summary>
    private InGameController StartAndPlay()
    {
        var game = LevelScene.Build(World, new LevelSceneOptions());
        Assert.True(Host.StepUntil(() => game.CurrentLevel is not null && CrossfadeBehaviour.Instance is { SceneObject.ActiveSelf: false }, 600));
        return game;
    }

    /// <summary>
    /// Listens for the finish before pressing, then holds the finger still, which is enough to
    /// drive the column there.
    /// </summary>
    private void WinTheLevel()
    {
        var finished = false;
        FinishController.LevelFinishReached += () => finished = true;
        var player = new ScriptedPlayer(Host);
        player.Press();
        Assert.True(Host.StepUntil(() => finished, 60 * 90), "the level reaches its finish");
        player.Release();
    }

    [Fact]
    public void The_music_keeps_playing_across_a_level_change_and_the_claimed_coins_tick_ever_higher()
    {
        GameAudio.MusicOn = true;
        var game = StartAndPlay();
        var firstLevel = game.CurrentLevel;
        WinTheLevel();
        ClaimTheGameOverPanel();
        // A different level object alone is not enough: the in-game panel must also be back, so
        // the records cover the whole change.
        Assert.True(Host.StepUntil(() => game.CurrentLevel is { } level && level != firstLevel && Nav.Panel.ActivePanelView?.ContentType == GameContentTypes.InGamePanel, 60 * 10));

        var records = Recorder.Records;
        // Everything but the played effects must be a single music start; a stop or a second start
        // would show as an extra entry.
        Assert.Equal([AudioAction.StartMusic], records.Where(r => r.Action != AudioAction.Play).Select(r => r.Action));
        Assert.Equal(GameSounds.MusicName, World.Audio.Music?.Name);

        var ticks = records.Where(r => r.Name == "CoinTick").ToList();
        // A minimum count keeps the next check from passing on an empty list.
        Assert.True(ticks.Count >= 5, $"the coins tick as they arrive ({ticks.Count} ticks)");
        // Pairs each tick with its successor, so five ticks give four pairs, and equal pitches
        // fail too.
        Assert.True(ticks.Zip(ticks.Skip(1)).All(p => p.Second.Pitch > p.First.Pitch), "each coin ticks higher than the one before");
        Assert.Contains(records, r => r.Name == "Confetti");

        GameAudio.MusicOn = false;
        Assert.Equal(AudioAction.StopMusic, Recorder.Records[^1].Action);
        Assert.Null(World.Audio.Music);
    }

    [Fact]
    public void The_sound_switches_are_kept_for_the_next_start_and_the_music_starts_with_it()
    {
        // On a fresh installation the effects are on and the music is off; both are then flipped,
        // so the values after the restart can't be mistaken for defaults.
        Assert.Equal((true, false), (GameAudio.EffectsOn, GameAudio.MusicOn));
        Assert.Null(World.Audio.Music);

        GameAudio.EffectsOn = false;
        GameAudio.MusicOn = true;
        Restart();

        Assert.Equal((false, true), (GameAudio.EffectsOn, GameAudio.MusicOn));
        Assert.Equal(GameSounds.MusicName, World.Audio.Music?.Name);
        // The fallback of -1 tells a missing key from a stored 0.
        Assert.Equal((0, 1), (World.Preferences.GetInt(GameAudio.EffectsKey, -1), World.Preferences.GetInt(GameAudio.MusicKey, -1)));
    }
}
