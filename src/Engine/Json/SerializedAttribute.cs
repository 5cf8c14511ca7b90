namespace ConvoyRush.Engine.Json;

/// <summary>
/// Marks a non-public field to be written and read by <see cref="JsonUtility"/> like a public one.
/// <see cref="Name"/>, when given, is the JSON member name in place of the field's own name (so a
/// stored form such as "m_keys" can stay while the field follows our naming).
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class SerializedAttribute(string? name = null) : Attribute
{
    public string? Name { get; } = name;
}
