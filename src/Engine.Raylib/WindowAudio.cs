using System.Runtime.InteropServices;
using ConvoyRush.Engine.Audio;
using ConvoyRush.Engine.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace ConvoyRush.Engine.Raylib;

/// <summary>
/// The audio model played on the sound card through raylib: each clip becomes a sound with a few
/// voices, so quick repeats overlap instead of cutting each other off, and the music is a looping
/// stream. Where no device opens, it says so once and plays nothing; every request then returns at once.
/// </summary>
internal sealed unsafe class WindowAudio : IAudioOutput, IDisposable
{
    public const string NoDeviceMessage = "No audio device could be opened: the game plays without sound.";
    private const int Voices = 4;

    private readonly List<ClipVoices> _clips = [];
    private Music _music;
    private byte* _musicData;
    private bool _musicPlaying;

    private WindowAudio(bool ready) => Ready = ready;

    /// <summary>Whether a device opened; when false the output is silent.</summary>
    public bool Ready { get; }

    public static WindowAudio Open(ILogSink log)
    {
        // raylib reports a missing device in a warning of its own; the game says it once, in its log.
        SetTraceLogLevel(TraceLogLevel.Error);
        InitAudioDevice();
        SetTraceLogLevel(TraceLogLevel.Warning);
        if (IsAudioDeviceReady())
            return new WindowAudio(true);
        log.Warning(NoDeviceMessage);
        return new WindowAudio(false);
    }

    public void Load(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        while (_clips.Count <= clip.Index)
            _clips.Add(new ClipVoices());
        if (!Ready)
            return;
        var wave = LoadWaveFromMemory(".wav", WaveFile.Encode(clip));
        if (!IsWaveValid(wave))
            return;
        var sound = LoadSoundFromWave(wave);
        UnloadWave(wave);
        if (!IsSoundValid(sound))
            return;
        var voices = _clips[clip.Index];
        voices.Sounds = new Sound[Voices];
        voices.Sounds[0] = sound;
        for (var i = 1; i < Voices; i++)
            voices.Sounds[i] = LoadSoundAlias(sound);
    }

    public void Play(SoundClip clip, float volume, float pitch, long frame)
    {
        if (!Ready || clip.Index >= _clips.Count || _clips[clip.Index] is not { Sounds: { } sounds } voices)
            return;
        var sound = sounds[voices.Next];
        voices.Next = (voices.Next + 1) % sounds.Length;
        SetSoundVolume(sound, volume);
        SetSoundPitch(sound, pitch);
        PlaySound(sound);
    }

    public void StartMusic(SoundClip clip, float volume, long frame)
    {
        StopMusic(frame);
        if (!Ready)
            return;
        var wav = WaveFile.Encode(clip);
        // The stream reads its data while it plays, so the data lives outside the managed heap until it stops.
        _musicData = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(_musicData, wav.Length));
        fixed (byte* type = ".wav\0"u8)
            _music = LoadMusicStreamFromMemory((sbyte*)type, _musicData, wav.Length);
        if (!IsMusicValid(_music))
        {
            FreeMusicData();
            return;
        }
        _music.Looping = true;
        SetMusicVolume(_music, volume);
        PlayMusicStream(_music);
        _musicPlaying = true;
    }

    public void StopMusic(long frame)
    {
        if (!_musicPlaying)
            return;
        _musicPlaying = false;
        StopMusicStream(_music);
        UnloadMusicStream(_music);
        FreeMusicData();
    }

    public void Update()
    {
        if (_musicPlaying)
            UpdateMusicStream(_music);
    }

    public void Dispose()
    {
        StopMusic(0);
        if (!Ready)
            return;
        foreach (var voices in _clips)
        {
            if (voices.Sounds is not { } sounds)
                continue;
            for (var i = 1; i < sounds.Length; i++)
                UnloadSoundAlias(sounds[i]);
            UnloadSound(sounds[0]);
        }
        _clips.Clear();
        CloseAudioDevice();
    }

    private void FreeMusicData()
    {
        if (_musicData is null)
            return;
        NativeMemory.Free(_musicData);
        _musicData = null;
    }

    private sealed class ClipVoices
    {
        public Sound[]? Sounds;
        public int Next;
    }
}
