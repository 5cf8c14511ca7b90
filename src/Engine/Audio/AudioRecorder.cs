namespace ConvoyRush.Engine.Audio;

/// <summary>What was asked of the audio: an effect, music starting or music stopping.</summary>
public enum AudioAction
{
    Play,
    StartMusic,
    StopMusic,
}

/// <summary>One request, in the frame it was made; a stop names no clip.</summary>
public readonly record struct AudioRecord(long Frame, AudioAction Action, string? Name, float Volume, float Pitch);

/// <summary>
/// The output without a sound card: it keeps the latest requests, so a test can say which sound played
/// on which event in which frame. Its store is allocated once and overwritten oldest first, so a long
/// headless run allocates nothing for its sound.
/// </summary>
public sealed class AudioRecorder : IAudioOutput
{
    public const int Capacity = 1024;

    private readonly AudioRecord[] _records = new AudioRecord[Capacity];
    private long _count;

    /// <summary>Requests recorded since the start or the last <see cref="Clear"/>, the oldest beyond <see cref="Capacity"/> dropped.</summary>
    public IReadOnlyList<AudioRecord> Records
    {
        get
        {
            var kept = (int)Math.Min(_count, Capacity);
            var list = new List<AudioRecord>(kept);
            for (var i = _count - kept; i < _count; i++)
                list.Add(_records[i % Capacity]);
            return list;
        }
    }

    public void Clear() => _count = 0;

    public void Load(SoundClip clip)
    {
    }

    public void Play(SoundClip clip, float volume, float pitch, long frame) =>
        Add(new AudioRecord(frame, AudioAction.Play, clip.Name, volume, pitch));

    public void StartMusic(SoundClip clip, float volume, long frame) =>
        Add(new AudioRecord(frame, AudioAction.StartMusic, clip.Name, volume, 1f));

    public void StopMusic(long frame) => Add(new AudioRecord(frame, AudioAction.StopMusic, null, 0f, 1f));

    public void Update()
    {
    }

    private void Add(AudioRecord record) => _records[_count++ % Capacity] = record;
}
