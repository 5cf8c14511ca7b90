namespace ConvoyRush.Engine.Resources;

/// <summary>Resources held in a dictionary; for tests that build their own data.</summary>
public sealed class MemoryResourceStore : IResourceStore
{
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);

    public void Add(string path, string text) => _texts[path] = text;

    public string? TryLoadText(string path) => _texts.GetValueOrDefault(path);
}
