using ConvoyRush.Engine.Hosting;

namespace ConvoyRush.Engine.Tweening;

/// <summary>
/// Reads tweened values at chosen moments of a headless run. Offsets are seconds of the host's clock
/// from now; the last frame before each moment is shortened so the run lands on it exactly. A tween
/// created between frames has played exactly the offset (at time scale 1, frames under the maximum delta).
/// </summary>
public static class TweenSampling
{
    /// <summary>Steps <paramref name="seconds"/> of clock time, then reads.</summary>
    public static T ValueAfter<T>(this HeadlessHost host, double seconds, Func<T> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        if (seconds > 0)
            host.StepSeconds(seconds);
        return read();
    }

    /// <summary>Reads at each of <paramref name="offsets"/> (ascending seconds from now), stepping between them.</summary>
    public static T[] ValuesAt<T>(this HeadlessHost host, Func<T> read, params double[] offsets)
    {
        ArgumentNullException.ThrowIfNull(read);
        ArgumentNullException.ThrowIfNull(offsets);
        var values = new T[offsets.Length];
        var now = 0.0;
        for (var i = 0; i < offsets.Length; i++)
        {
            if (offsets[i] < now)
                throw new ArgumentException("Offsets must be in ascending order.", nameof(offsets));
            values[i] = host.ValueAfter(offsets[i] - now, read);
            now = offsets[i];
        }
        return values;
    }
}
