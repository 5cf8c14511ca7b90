namespace ConvoyRush.Engine.Scenes;

/// <summary>
/// Named builders of scene objects. A builder receives a fresh object (already named after the
/// template and placed under its parent) and adds components and children; the object's hooks run
/// only once the builder has returned, as for a finished prefab.
/// </summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Action<SceneObject>> _builders = new(StringComparer.Ordinal);

    public void Register(string name, Action<SceneObject> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        _builders[name] = builder;
    }

    public bool Contains(string name) => _builders.ContainsKey(name);

    public IEnumerable<string> Names => _builders.Keys;

    internal Action<SceneObject> Get(string name) =>
        _builders.TryGetValue(name, out var builder)
            ? builder
            : throw new KeyNotFoundException($"No template named '{name}' is registered.");
}
