namespace ConvoyRush.Engine.Audio;

/// <summary>
/// A sound as samples: mono, from -1 to 1, at <see cref="SampleRate"/>. The samples are made on first
/// use, so a world without a sound card (tests, the benchmarks) never makes them.
/// </summary>
public sealed class SoundClip
{
    private readonly Func<float[]> _make;
    private float[]? _samples;

    public SoundClip(string name, int sampleRate, Func<float[]> make)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentNullException.ThrowIfNull(make);
        Name = name;
        SampleRate = sampleRate;
        _make = make;
    }

    public string Name { get; }
    public int SampleRate { get; }

    public float[] Samples
    {
        get
        {
            if (_samples is null)
            {
                var made = _make();
                if (made is not { Length: > 0 })
                    throw new InvalidOperationException($"The sound '{Name}' has no samples.");
                _samples = made;
            }
            return _samples;
        }
    }

    /// <summary>Its place in the audio model, which outputs may index their own tables by.</summary>
    public int Index { get; internal set; } = -1;
}
