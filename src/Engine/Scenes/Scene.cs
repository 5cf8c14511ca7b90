namespace ConvoyRush.Engine.Scenes;

/// <summary>The root objects of the world in their order, and searches over them.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];

    internal Scene() { }

    /// <summary>Name of the last scene loaded through <see cref="World.LoadScene"/>.</summary>
    public string Name { get; internal set; } = "";

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Bumped when roots or siblings are reordered, so drawing orders can be cached.</summary>
    public int OrderVersion { get; private set; }

    internal void AddRoot(SceneObject obj)
    {
        _roots.Add(obj);
        OrderVersion++;
    }

    internal void RemoveRoot(SceneObject obj)
    {
        _roots.Remove(obj);
        OrderVersion++;
    }

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void SetRootIndex(SceneObject obj, int index)
    {
        _roots.Remove(obj);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
        OrderVersion++;
    }

    internal void NotifyOrderChanged() => OrderVersion++;

    /// <summary>The first <typeparamref name="T"/> in hierarchy order, or null.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in _roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        foreach (var root in _roots)
            root.GetComponentsInChildren(results, includeInactive);
        return results;
    }
}
