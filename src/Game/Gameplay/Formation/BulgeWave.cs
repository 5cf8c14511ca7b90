using System.Numerics;
using ConvoyRush.Engine.Rendering;
using ConvoyRush.Engine.Tweening;

namespace ConvoyRush.Game.Gameplay.Formation;

/// <summary>
/// The bulge that runs along the column when a part joins: every sensor of the layout swells from
/// 1 to its scale and back, 0.2 s each way, the last-listed sensor (the column's front) first and
/// each one before it 0.01 s later. Kept as plain state stepped by the formation, so a wave costs
/// no allocation once the list has grown; a new wave restarts the sensors it covers.
/// </summary>
internal sealed class BulgeWave
{
    public const float HalfDuration = 0.2f;
    public const float StepDelay = 0.01f;
    public const Ease Curve = Ease.OutQuad;

    private readonly List<Entry> _entries = [];
    private long _startFrame = -1;

    /// <summary>Sensors still swelling or shrinking.</summary>
    public int Count => _entries.Count;

    /// <summary>Makes room for a wave over <paramref name="count"/> sensors.</summary>
    public void EnsureCapacity(int count) => _entries.EnsureCapacity(count);

    /// <summary>Delay before the sensor at <paramref name="index"/> of <paramref name="count"/> starts to swell.</summary>
    public static float DelayOf(int index, int count) => (count - index) * StepDelay;

    /// <summary>Starts a wave over <paramref name="sensors"/>; it first moves on the next frame.</summary>
    public void Start(SensorMap sensors, long frame)
    {
        _startFrame = frame;
        var count = sensors.Count;
        for (var i = count - 1; i >= 0; i--)
        {
            var entry = new Entry(sensors.SensorAt(i), sensors.ScaleAt(i), DelayOf(i, count));
            var existing = IndexOf(entry.Sensor);
            if (existing >= 0)
                _entries[existing] = entry;
            else
                _entries.Add(entry);
        }
    }

    /// <summary>Advances every sensor by <paramref name="deltaTime"/> seconds and drops those back at rest.</summary>
    public void Step(float deltaTime, long frame)
    {
        if (frame == _startFrame)
            return;
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var entry = _entries[i];
            entry.Elapsed += deltaTime;
            var t = entry.Elapsed - entry.Delay;
            if (t < 0f)
            {
                _entries[i] = entry;
                continue;
            }
            float value;
            if (t < HalfDuration)
                value = 1f + (entry.Scale - 1f) * Easing.Evaluate(Curve, t / HalfDuration);
            else if (t < 2f * HalfDuration)
                value = entry.Scale + (1f - entry.Scale) * Easing.Evaluate(Curve, (t - HalfDuration) / HalfDuration);
            else
                value = 1f;
            if (!entry.Sensor.IsDestroyed)
                entry.Sensor.Scale = new Vector3(value, value, 1f);
            if (t >= 2f * HalfDuration || entry.Sensor.IsDestroyed)
                _entries.RemoveAt(i);
            else
                _entries[i] = entry;
        }
    }

    private int IndexOf(DeformationSensor sensor)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Sensor == sensor)
                return i;
        }
        return -1;
    }

    private struct Entry(DeformationSensor sensor, float scale, float delay)
    {
        public DeformationSensor Sensor = sensor;
        public float Scale = scale;
        public float Delay = delay;
        public float Elapsed;
    }
}
