namespace ConvoyRush.Engine.Resources;

/// <summary>Read-only resources (level templates and other data files) by path, such as "Levels/Level_1".</summary>
public interface IResourceStore
{
    /// <summary>
    /// The text of the resource, or null when there is none at <paramref name="path"/>; an
    /// <see cref="IOException"/> when there is one that cannot be read (too large, not a file).
    /// </summary>
    string? TryLoadText(string path);
}
