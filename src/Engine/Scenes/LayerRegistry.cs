namespace ConvoyRush.Engine.Scenes;

/// <summary>Named physics layers (at most 32) and masks built from their names.</summary>
public sealed class LayerRegistry
{
    public const int MaxLayers = 32;
    public const string DefaultLayer = "Default";
    private readonly List<string> _names = [DefaultLayer];

    /// <summary>The index of <paramref name="name"/>, adding the layer on first use.</summary>
    public int IndexOf(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var index = _names.IndexOf(name);
        if (index >= 0)
            return index;
        if (_names.Count == MaxLayers)
            throw new InvalidOperationException($"Cannot add layer '{name}': all {MaxLayers} layers are in use.");
        _names.Add(name);
        return _names.Count - 1;
    }

    public string NameOf(int index) =>
        index >= 0 && index < _names.Count ? _names[index] : throw new ArgumentOutOfRangeException(nameof(index), index, "No such layer.");

    /// <summary>A bit mask with one bit for each named layer.</summary>
    public int MaskOf(params string[] names)
    {
        var mask = 0;
        foreach (var name in names)
            mask |= 1 << IndexOf(name);
        return mask;
    }

    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
