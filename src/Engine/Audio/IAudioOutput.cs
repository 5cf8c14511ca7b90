namespace ConvoyRush.Engine.Audio;

/// <summary>Where the audio model's requests go: a recorder without a window, the sound card in one.</summary>
public interface IAudioOutput
{
    /// <summary>Makes <paramref name="clip"/> ready to play; called once for each clip, before it is played.</summary>
    void Load(SoundClip clip);

    void Play(SoundClip clip, float volume, float pitch, long frame);

    /// <summary>Loops <paramref name="clip"/> as music in place of any music playing.</summary>
    void StartMusic(SoundClip clip, float volume, long frame);

    void StopMusic(long frame);

    /// <summary>Once a frame: keeps streamed music fed.</summary>
    void Update();
}
