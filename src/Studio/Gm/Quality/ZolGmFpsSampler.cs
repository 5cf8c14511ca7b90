using System.Collections;
using ConvoyRush.Engine.Routines;
using ConvoyRush.Studio.Foundation;
using ConvoyRush.Studio.Foundation.Coroutines;
using ConvoyRush.Studio.Foundation.Logging;

namespace ConvoyRush.Studio.Gm.Quality;

/// <summary>
/// Takes frame-rate readings at a fixed rate of real time (1 / the unscaled frame time, so a paused
/// time scale does not distort them) and averages them after leaving out the readings further than
/// one standard deviation from their mean.
/// </summary>
public sealed class ZolGmFpsSampler
{
    private const double OutlierDeviations = 1;

    private readonly List<float> _snapshots = [];
    private readonly WaitRealSeconds _wait = new(0f);

    public ZolLog Log { get; } = new("ZolGmFpsSampler", DebugLevels.Info);

    /// <summary>Takes <paramref name="sampleCount"/> readings, <paramref name="sampleRate"/> a second, then calls <paramref name="onComplete"/> with their average.</summary>
    public void TakeSample(int sampleCount, int sampleRate, Action<float> onComplete)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentNullException.ThrowIfNull(onComplete);
        _snapshots.Clear();
        CoroutineController.StartCoroutine(FpsSampler(sampleCount, sampleRate, onComplete));
    }

    /// <summary>The sampling routine.</summary>
    public IEnumerator FpsSampler(int targetSampleCount, int sampleRate, Action<float> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        var time = ZolRuntime.World.Time;
        while (_snapshots.Count < targetSampleCount)
        {
            _wait.Seconds = 1f / sampleRate;
            yield return _wait;
            _snapshots.Add(1f / time.UnscaledDeltaTime);
        }
        onComplete(Average(_snapshots));
    }

    /// <summary>The mean of the readings within one standard deviation of the mean of all.</summary>
    public static float Average(IReadOnlyCollection<float> readings)
    {
        var sum = 0.0;
        var count = 0;
        foreach (var reading in SkipOutliers(readings, OutlierDeviations, reading => reading))
        {
            sum += reading;
            count++;
        }
        return count == 0 ? 0f : (float)(sum / count);
    }

    /// <summary>The population standard deviation of the values; 0 for none.</summary>
    public static double StandardDeviation<T>(IEnumerable<T> sequence, Func<T, double> selector)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        ArgumentNullException.ThrowIfNull(selector);
        var values = sequence.Select(selector).ToList();
        if (values.Count == 0)
            return 0;
        var mean = values.Average();
        return Math.Sqrt(values.Sum(value => (value - mean) * (value - mean)) / values.Count);
    }

    /// <summary>The elements, in order, whose value lies at most <paramref name="k"/> standard deviations from the mean.</summary>
    public static IEnumerable<T> SkipOutliers<T>(IEnumerable<T> sequence, double k, Func<T, double> selector)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        ArgumentNullException.ThrowIfNull(selector);
        var items = sequence.ToList();
        var mean = items.Count == 0 ? 0 : items.Average(selector);
        // The tolerance keeps equal readings, whose mean can differ from each of them by rounding.
        var limit = k * StandardDeviation(items, selector) + 1e-9 * Math.Abs(mean);
        return Filter(items, mean, limit, selector);
    }

    private static IEnumerable<T> Filter<T>(List<T> items, double mean, double limit, Func<T, double> selector)
    {
        foreach (var item in items)
        {
            if (Math.Abs(selector(item) - mean) <= limit)
                yield return item;
        }
    }
}
