using System.Collections;
using System.Globalization;
using ConvoyRush.Gm.Protocol;

namespace ConvoyRush.Studio.Gm;

/// <summary>
/// The fields of one backend request, in the order they are sent; numbers as invariant decimal text,
/// booleans as 1 or 0. It does not print its fields, as the envelope holds the secret key.
/// </summary>
public sealed class GmForm : IReadOnlyList<KeyValuePair<string, string>>
{
    private readonly List<KeyValuePair<string, string>> _fields = [];

    public int Count => _fields.Count;

    public KeyValuePair<string, string> this[int index] => _fields[index];

    public GmForm Add(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        _fields.Add(new(name, value));
        return this;
    }

    public GmForm Add(string name, long value) => Add(name, value.ToString(CultureInfo.InvariantCulture));

    public GmForm Add(string name, float value) => Add(name, value.ToString(CultureInfo.InvariantCulture));

    public GmForm Add(string name, bool value) => Add(name, value ? GmValues.True : GmValues.False);

    /// <summary>Whether a field of this name is in the form.</summary>
    public bool Contains(string name) => _fields.Exists(field => field.Key == name);

    public IEnumerator<KeyValuePair<string, string>> GetEnumerator() => _fields.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() => $"{nameof(GmForm)} with {_fields.Count} fields";
}
