using ConvoyRush.Engine.Rendering;

namespace ConvoyRush.Game.Gameplay.Formation;

/// <summary>The column's bend sensors in the order the layout met them, each once, with its bulge scale.</summary>
internal sealed class SensorMap
{
    private readonly List<DeformationSensor> _sensors = [];
    private readonly List<float> _scales = [];
    private readonly HashSet<DeformationSensor> _present = [];

    public int Count => _sensors.Count;

    public DeformationSensor SensorAt(int index) => _sensors[index];

    public float ScaleAt(int index) => _scales[index];

    /// <summary>Adds a sensor; a missing one or one already listed is left out.</summary>
    public void Add(DeformationSensor? sensor, float scale)
    {
        if (sensor is null || !_present.Add(sensor))
            return;
        _sensors.Add(sensor);
        _scales.Add(scale);
    }

    /// <summary>Makes room for <paramref name="count"/> sensors, so a long column's layout does not grow the lists mid-run.</summary>
    public void EnsureCapacity(int count)
    {
        _sensors.EnsureCapacity(count);
        _scales.EnsureCapacity(count);
        _present.EnsureCapacity(count);
    }

    public void Clear()
    {
        _sensors.Clear();
        _scales.Clear();
        _present.Clear();
    }
}
