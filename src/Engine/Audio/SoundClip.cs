namespace ConvoyRush.Engine.Audio;

/// <summary>
/// A sound as samples: mono, from -1 to 1, at <see cref="SampleRate"/>. The game makes its clips in
/// code at start; the window's output turns each into a playable sound once.
/// </summary>
public sealed class SoundClip
{
    public SoundClip(string name, int sampleRate, float[] samples)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length == 0)
            throw new ArgumentException($"The sound '{name}' has no samples.", nameof(samples));
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public float[] Samples { get; }

    /// <summary>Its place in the audio model, which outputs may index their own tables by.</summary>
    public int Index { get; internal set; } = -1;

    public double Seconds => Samples.Length / (double)SampleRate;
}
