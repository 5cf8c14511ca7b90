using ConvoyRush.Engine;
using ConvoyRush.Engine.Audio;

namespace ConvoyRush.Game.Feel;

/// <summary>
/// How each effect sounds and how loud it sits in the mix: the frequent ones (a part collected, a coin
/// tick, a finish step) are quiet and short, the rare ones (a win, a purchase) fuller. All are made in
/// code, when the sound card first needs them.
/// </summary>
internal static class GameSounds
{
    public const string MusicName = "Music";
    public const float MusicVolume = 0.3f;

    /// <summary>One entry per <see cref="GameSound"/>, in its order.</summary>
    public static SoundSpec[] Make() =>
    [
        new SoundSpec("PartCollected", 0.22f, 0.06f, 0.04f, () => new SoundSynth(0.09).Tone(0, 0.09, 900, 1400, 1f, decay: 30).Normalized()),
        new SoundSpec("PartLost", 0.5f, 0.05f, 0.08f, () => new SoundSynth(0.25)
            .Tone(0, 0.25, 170, 55, 1f, Waveform.Triangle, decay: 12)
            .Noise(0, 0.12, 0.6f, 1800, seed: 1, decay: 30).Normalized()),
        new SoundSpec("GateUpgrade", 0.35f, 0.03f, 0.12f, () => new SoundSynth(0.3)
            .Tone(0, 0.1, 523.25, 523.25, 0.8f, Waveform.Triangle, decay: 10)
            .Tone(0.07, 0.1, 659.25, 659.25, 0.8f, Waveform.Triangle, decay: 10)
            .Tone(0.14, 0.16, 783.99, 783.99, 0.9f, Waveform.Triangle, decay: 10).Normalized()),
        new SoundSpec("Deposit", 0.25f, 0.05f, 0.05f, () => new SoundSynth(0.12)
            .Tone(0, 0.12, 520, 440, 1f, Waveform.Square, decay: 25).Normalized(0.7f)),
        new SoundSpec("DepositFull", 0.45f, 0f, 0.3f, () => new SoundSynth(0.5)
            .Tone(0, 0.5, 659.25, 659.25, 0.7f, decay: 6)
            .Tone(0, 0.5, 987.77, 987.77, 0.5f, decay: 6)
            .Tone(0.08, 0.42, 1318.5, 1318.5, 0.4f, decay: 7).Normalized()),
        new SoundSpec("FinishStep", 0.25f, 0f, 0.03f, () => new SoundSynth(0.08).Tone(0, 0.08, 660, 660, 1f, Waveform.Triangle, decay: 35).Normalized()),
        new SoundSpec("Confetti", 0.5f, 0f, 0.5f, () => new SoundSynth(0.9)
            .Noise(0, 0.2, 0.8f, 5000, seed: 2, decay: 25)
            .Tone(0.05, 0.85, 1046.5, 1046.5, 0.35f, decay: 4)
            .Tone(0.12, 0.78, 1318.5, 1318.5, 0.3f, decay: 4)
            .Tone(0.19, 0.71, 1568, 1568, 0.3f, decay: 4).Normalized()),
        new SoundSpec("CoinTick", 0.15f, 0f, 0.02f, () => new SoundSynth(0.06)
            .Tone(0, 0.06, 1760, 1760, 0.8f, decay: 45)
            .Tone(0, 0.06, 2637, 2637, 0.4f, decay: 60).Normalized()),
        new SoundSpec("ButtonPress", 0.3f, 0.04f, 0.05f, () => new SoundSynth(0.05).Tone(0, 0.05, 700, 500, 1f, decay: 60).Normalized()),
        new SoundSpec("UpgradeBought", 0.45f, 0f, 0.1f, () => new SoundSynth(0.35)
            .Tone(0, 0.12, 783.99, 783.99, 0.8f, Waveform.Triangle, decay: 12)
            .Tone(0.09, 0.26, 1046.5, 1046.5, 0.9f, Waveform.Triangle, decay: 8)
            .Noise(0.09, 0.1, 0.2f, 6000, seed: 3, decay: 40).Normalized()),
        new SoundSpec("PopupOpened", 0.3f, 0f, 0.1f, () => new SoundSynth(0.16).Tone(0, 0.16, 420, 840, 1f, decay: 14).Normalized()),
    ];

    /// <summary>Registers every effect of <paramref name="sounds"/> and the music in <paramref name="world"/>'s audio model.</summary>
    public static void Register(World world, SoundSpec[] sounds)
    {
        foreach (var sound in sounds)
            world.Audio.Register(new SoundClip(sound.Name, SoundSynth.SampleRate, sound.Make));
        world.Audio.Register(new SoundClip(MusicName, SoundSynth.SampleRate, MakeMusic));
    }

    /// <summary>
    /// A gentle loop of four chords (C, A minor, F, G), each a soft pad under a plucked arpeggio and a
    /// low root; every voice has ended by the loop's end, so it repeats without a seam.
    /// </summary>
    private static float[] MakeMusic()
    {
        const double chordLength = 2.4;
        double[][] chords =
        [
            [261.63, 329.63, 392.00],
            [220.00, 261.63, 329.63],
            [174.61, 220.00, 261.63],
            [196.00, 246.94, 293.66],
        ];
        var synth = new SoundSynth(chordLength * chords.Length);
        for (var c = 0; c < chords.Length; c++)
        {
            var start = c * chordLength;
            var chord = chords[c];
            foreach (var note in chord)
                synth.Tone(start, chordLength, note, note, 0.12f, Waveform.Triangle, attack: 0.5, decay: 0.4);
            synth.Tone(start, chordLength, chord[0] / 2, chord[0] / 2, 0.3f, attack: 0.02, decay: 1.2);
            for (var step = 0; step < 8; step++)
            {
                var note = chord[step % 3] * (step % 6 < 3 ? 2 : 4) / 2;
                synth.Tone(start + step * 0.3, 0.3, note * 2, note * 2, 0.18f, attack: 0.004, decay: 9);
            }
        }
        return synth.Normalized(0.8f);
    }

}

/// <summary>
/// One effect: its name, its loudness in the mix (0 to 1), how far its pitch varies each time as a
/// fraction either way, the real seconds before it plays again (a burst of contacts in one moment is
/// one sound), and how its samples are made.
/// </summary>
internal sealed record SoundSpec(string Name, float Volume, float PitchSpread, float MinInterval, Func<float[]> Make);
