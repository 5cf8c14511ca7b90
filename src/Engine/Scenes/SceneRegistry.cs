/*
 * Maps case-sensitive scene names to the callbacks that build them into a world; builders are
 * registered by name first and fetched later through Get.
 */
namespace ConvoyRush.Engine.Scenes;

/// <summary>Named scene builders for <see cref="World.LoadScene"/>.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<World>> _builders = new(StringComparer.Ordinal);

    public void Register(string name, Action<World> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        // The indexer overwrites, so registering a name twice keeps only the later builder.
        _builders[name] = build;
    }

    public bool Contains(string name) => _builders.ContainsKey(name);

    public IEnumerable<string> Names => _builders.Keys;

    internal Action<World> Get(string name) =>
        _builders.TryGetValue(name, out var build)
            ? build
            : throw new KeyNotFoundException($"No scene named '{name}' is registered. Known scenes: {string.Join(", ", _builders.Keys)}.");
}
