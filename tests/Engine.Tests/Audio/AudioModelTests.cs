/*
 * Checks the audio model of a headless world through the requests that reach its output, without
 * playing a sound. Clips are registered by name first, then played or started as music by that
 * name, and the recorder notes each request with the frame it was made in. One test swaps the
 * output to see what the model hands to a new one.
 */
using ConvoyRush.Engine.Audio;
using ConvoyRush.Engine.Hosting;

namespace ConvoyRush.Engine.Tests.Audio;

public sealed class AudioModelTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Counts how often a clip's samples are made, which shows whether anything asked for them.
    /// </summary>
    private int _made;

    private AudioModel Audio => _host.World.Audio;

    /// <summary>
    /// The cast holds only while the host's own recorder is the output; it would throw once a test
    /// has put another in place.
    /// </summary>
    private AudioRecorder Recorder => (AudioRecorder)Audio.Output;

    private SoundClip Clip(string name) => new(name, 22050, () =>
    {
        _made++;
        return [0f, 0.5f, -0.5f];
    });

    [Fact]
    public void Requests_are_recorded_in_their_frame_with_volume_and_pitch_kept_in_range_and_the_same_music_starts_once()
    {
        // One step before the requests puts them in frame 1, and the second step puts the stop in
        // frame 2. Volume 2 is cut to 1. The repeated start and the second stop change nothing, so
        // three records remain from five requests.
        Audio.Register(Clip("Tick"));
        Audio.Register(Clip("Loop"));
        _host.Step();
        Audio.Play("Tick", volume: 2f, pitch: 1.5f);
        Audio.StartMusic("Loop", 0.3f);
        _host.Step();
        Audio.StartMusic("Loop", 0.3f);
        Audio.StopMusic();
        Audio.StopMusic();

        Assert.Equal(
            [new AudioRecord(1, AudioAction.Play, "Tick", 1f, 1.5f), new AudioRecord(1, AudioAction.StartMusic, "Loop", 0.3f, 1f), new AudioRecord(2, AudioAction.StopMusic, null, 0f, 1f)],
            Recorder.Records);
        Assert.Null(Audio.Music);
        // Nothing asked for the samples: a world without a sound card never makes them.
        Assert.Equal(0, _made);
    }

    [Fact]
    public void A_sound_named_twice_or_never_is_a_programming_error()
    {
        Audio.Register(Clip("Tick"));
        Assert.Throws<InvalidOperationException>(() => Audio.Register(Clip("Tick")));
        Assert.Throws<ArgumentException>(() => Audio.Play("Tock"));
        Assert.Throws<ArgumentException>(() => Audio.StartMusic("Tock"));
    }

    [Fact]
    public void A_new_output_gets_every_clip_and_the_music_that_plays()
    {
        Audio.Register(Clip("Tick"));
        Audio.Register(Clip("Loop"));
        Audio.StartMusic("Loop", 0.5f);
        var output = new AudioRecorder();
        var loaded = new LoadingOutput(output);

        // Assigning the output does the handover: clips are loaded in the order they were
        // registered, then the current music starts at its volume. No step has run, hence frame 0.
        Audio.Output = loaded;

        Assert.Equal(["Tick", "Loop"], loaded.Loaded);
        Assert.Equal([new AudioRecord(0, AudioAction.StartMusic, "Loop", 0.5f, 1f)], output.Records);
    }

    [Fact]
    public void The_recorder_keeps_the_latest_requests_in_a_store_made_once()
    {
        Audio.Register(Clip("Tick"));
        // The pitch numbers the requests. Ten more than fit push out numbers 0 to 9, so the oldest
        // one kept is 10 and the latest is Capacity + 9.
        for (var i = 0; i < AudioRecorder.Capacity + 10; i++)
            Audio.Play("Tick", pitch: 1f + i * 0.0001f);

        var records = Recorder.Records;
        Assert.Equal(AudioRecorder.Capacity, records.Count);
        Assert.Equal(1f + 10 * 0.0001f, records[0].Pitch, 5);
        Assert.Equal(1f + (AudioRecorder.Capacity + 9) * 0.0001f, records[^1].Pitch, 5);
    }

    /// <summary>
    /// Notes which clips are loaded and passes the requests on to a recorder, so both can be
    /// checked after one assignment.
    /// </summary>
    private sealed class LoadingOutput(AudioRecorder inner) : IAudioOutput
    {
        public List<string> Loaded { get; } = [];
        public void Load(SoundClip clip) => Loaded.Add(clip.Name);
        public void Play(SoundClip clip, float volume, float pitch, long frame) => inner.Play(clip, volume, pitch, frame);
        public void StartMusic(SoundClip clip, float volume, long frame) => inner.StartMusic(clip, volume, frame);
        public void StopMusic(long frame) => inner.StopMusic(frame);
        public void Update() { }
    }

    public void Dispose() => _host.Dispose();
}
