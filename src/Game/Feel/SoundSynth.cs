namespace ConvoyRush.Game.Feel;

/// <summary>The shapes a synthesised voice can have.</summary>
internal enum Waveform
{
    Sine,
    Triangle,
    Square,
}

/// <summary>
/// Writes sounds into a sample buffer: tones that glide from one frequency to another, and filtered
/// noise, each under an envelope of a short linear attack and an exponential decay. Every game sound
/// is a few of these added together.
/// </summary>
internal sealed class SoundSynth
{
    public const int SampleRate = 22050;

    private readonly float[] _samples;

    public SoundSynth(double seconds) => _samples = new float[Math.Max(1, (int)(seconds * SampleRate))];

    public float[] Samples => _samples;

    /// <summary>
    /// Adds a tone from <paramref name="start"/> for <paramref name="length"/> seconds, gliding from
    /// <paramref name="fromHz"/> to <paramref name="toHz"/>; <paramref name="decay"/> is how many times
    /// a second the level falls by e, and the last 5 ms fade out so nothing clicks.
    /// </summary>
    public SoundSynth Tone(double start, double length, double fromHz, double toHz, float level,
        Waveform shape = Waveform.Sine, double attack = 0.005, double decay = 8)
    {
        var first = (int)(start * SampleRate);
        var count = Math.Min((int)(length * SampleRate), _samples.Length - first);
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)SampleRate;
            var hz = fromHz + (toHz - fromHz) * (i / (double)count);
            phase += hz / SampleRate;
            phase -= Math.Floor(phase);
            var value = shape switch
            {
                Waveform.Triangle => 4 * Math.Abs(phase - 0.5) - 1,
                Waveform.Square => (phase < 0.5 ? 1 : -1) * 0.6,
                _ => Math.Sin(2 * Math.PI * phase),
            };
            _samples[first + i] += (float)(value * level * Envelope(t, length, attack, decay));
        }
        return this;
    }

    /// <summary>Adds noise, smoothed by a one-pole low-pass at <paramref name="cutoffHz"/>, under the same envelope as a tone.</summary>
    public SoundSynth Noise(double start, double length, float level, double cutoffHz, int seed, double attack = 0.002, double decay = 20)
    {
        var random = new Random(seed);
        var first = (int)(start * SampleRate);
        var count = Math.Min((int)(length * SampleRate), _samples.Length - first);
        var smoothing = 1 - Math.Exp(-2 * Math.PI * cutoffHz / SampleRate);
        var filtered = 0.0;
        for (var i = 0; i < count; i++)
        {
            filtered += (random.NextDouble() * 2 - 1 - filtered) * smoothing;
            _samples[first + i] += (float)(filtered * level * Envelope(i / (double)SampleRate, length, attack, decay));
        }
        return this;
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>.</summary>
    public float[] Normalized(float peak = 0.9f)
    {
        var max = 0f;
        foreach (var sample in _samples)
            max = Math.Max(max, Math.Abs(sample));
        if (max > 0f)
        {
            var scale = peak / max;
            for (var i = 0; i < _samples.Length; i++)
                _samples[i] *= scale;
        }
        return _samples;
    }

    private static double Envelope(double t, double length, double attack, double decay)
    {
        var rise = attack > 0 ? Math.Min(1, t / attack) : 1;
        var fade = Math.Min(1, (length - t) / 0.005);
        return rise * Math.Exp(-decay * t) * Math.Max(0, fade);
    }
}
