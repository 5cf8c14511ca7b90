using ConvoyRush.Engine;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Studio.Foundation;
using ConvoyRush.Studio.Navigation;

namespace ConvoyRush.Game.Feel;

/// <summary>
/// The game's sound: plays an effect at its place in the mix while the effects are on, with a pitch
/// varied by a random source of its own (so the game's own draws stay as they are), and keeps the
/// music loop going while the music is on. The two switches are preferences of their own, kept for
/// the next start; the effects start on and the music off.
/// </summary>
internal static class GameAudio
{
    public const string EffectsKey = "SoundEffectsOn";
    public const string MusicKey = "MusicOn";

    private static readonly Action<string> OnPopupOpened = _ => Play(GameSound.PopupOpened);
    private static readonly Action<Button> OnButtonPressed = _ => Play(GameSound.ButtonPress);

    public static bool EffectsOn
    {
        get => S.EffectsOn;
        set
        {
            S.EffectsOn = value;
            Store(EffectsKey, value);
        }
    }

    public static bool MusicOn
    {
        get => S.MusicOn;
        set
        {
            S.MusicOn = value;
            Store(MusicKey, value);
            ApplyMusic(ZolRuntime.World);
        }
    }

    /// <summary>Makes the sounds, reads the switches and listens for the popups and buttons, which sound on their own.</summary>
    public static void Start(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var state = S;
        GameSounds.Register(world, state.Sounds);
        state.EffectsOn = world.Preferences.GetInt(EffectsKey, 1) != 0;
        state.MusicOn = world.Preferences.GetInt(MusicKey, 0) != 0;
        state.Started = true;
        Nav.Popup.Opened += OnPopupOpened;
        world.Interface.ButtonPressed += OnButtonPressed;
        ApplyMusic(world);
    }

    /// <summary>Plays <paramref name="sound"/> unless the effects are off or it played a moment ago; <paramref name="pitch"/> 1 is as made.</summary>
    public static void Play(GameSound sound, float pitch = 1f)
    {
        var state = S;
        if (!state.Started || !state.EffectsOn)
            return;
        var world = ZolRuntime.World;
        var now = world.Time.UnscaledTime;
        var index = (int)sound;
        var spec = state.Sounds[index];
        if (now - state.LastPlayed[index] < spec.MinInterval)
            return;
        state.LastPlayed[index] = now;
        if (spec.PitchSpread > 0f)
            pitch *= 1f + state.Pitches.Range(-spec.PitchSpread, spec.PitchSpread);
        world.Audio.Play(spec.Name, spec.Volume, pitch);
    }

    private static void ApplyMusic(World world)
    {
        if (!S.Started)
            return;
        if (S.MusicOn)
            world.Audio.StartMusic(GameSounds.MusicName, GameSounds.MusicVolume);
        else
            world.Audio.StopMusic();
    }

    private static void Store(string key, bool value)
    {
        var preferences = ZolRuntime.World.Preferences;
        preferences.SetInt(key, value ? 1 : 0);
        preferences.Save();
    }

    private static State S => ZolRuntime.State<State>();

    private sealed class State
    {
        public readonly SoundSpec[] Sounds = GameSounds.Make();
        public readonly double[] LastPlayed = Enumerable.Repeat(double.NegativeInfinity, Enum.GetValues<GameSound>().Length).ToArray();
        public readonly SeededRandom Pitches = new SeededRandom(0x5EED);
        public bool Started;
        public bool EffectsOn = true;
        public bool MusicOn;
    }
}
