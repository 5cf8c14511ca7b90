namespace ConvoyRush.Engine.Audio;

/// <summary>
/// The world's sound: clips registered by name, effects asked for by name with a volume and a pitch,
/// and one music loop that starts and stops. It hands every request to its <see cref="Output"/>: a
/// <see cref="AudioRecorder"/> until the host sets the sound card's output.
/// </summary>
public sealed class AudioModel
{
    private readonly World _world;
    private readonly Dictionary<string, SoundClip> _clips = new(StringComparer.Ordinal);
    private readonly List<SoundClip> _ordered = [];
    private IAudioOutput _output = new AudioRecorder();

    internal AudioModel(World world) => _world = world;

    /// <summary>Setting it loads every clip registered so far into the new output.</summary>
    public IAudioOutput Output
    {
        get => _output;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _output = value;
            foreach (var clip in _ordered)
                value.Load(clip);
            if (Music is { } music)
                value.StartMusic(music, MusicVolume, _world.Time.FrameCount);
        }
    }

    /// <summary>The music now looping, or null.</summary>
    public SoundClip? Music { get; private set; }

    public float MusicVolume { get; private set; }

    public bool Contains(string name) => _clips.ContainsKey(name);

    /// <summary>Adds a clip; a second clip of the same name replaces nothing and is refused.</summary>
    public void Register(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!_clips.TryAdd(clip.Name, clip))
            throw new InvalidOperationException($"A sound named '{clip.Name}' is already registered.");
        clip.Index = _ordered.Count;
        _ordered.Add(clip);
        _output.Load(clip);
    }

    /// <summary>Plays the named effect once; <paramref name="pitch"/> 1 is as made, 2 an octave up.</summary>
    public void Play(string name, float volume = 1f, float pitch = 1f) =>
        _output.Play(Get(name), Math.Clamp(volume, 0f, 1f), Math.Clamp(pitch, 0.25f, 4f), _world.Time.FrameCount);

    /// <summary>Loops the named music; the same music already playing goes on undisturbed.</summary>
    public void StartMusic(string name, float volume = 1f)
    {
        var clip = Get(name);
        volume = Math.Clamp(volume, 0f, 1f);
        if (Music == clip && MusicVolume == volume)
            return;
        Music = clip;
        MusicVolume = volume;
        _output.StartMusic(clip, volume, _world.Time.FrameCount);
    }

    public void StopMusic()
    {
        if (Music is null)
            return;
        Music = null;
        _output.StopMusic(_world.Time.FrameCount);
    }

    internal void Update() => _output.Update();

    private SoundClip Get(string name) =>
        _clips.TryGetValue(name, out var clip) ? clip : throw new ArgumentException($"No sound named '{name}' is registered.", nameof(name));
}
