namespace ConvoyRush.Engine.Scenes;

/// <summary>
/// A node of the scene: a name, a transform, a physics layer, an active switch and components.
/// Create one through <see cref="World.CreateObject"/> or <see cref="World.Instantiate(string, Transform?)"/>.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    internal SceneObject(World world, string name)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
    }

    public World World { get; }
    public string Name { get; set; }
    public Transform Transform { get; }

    /// <summary>Index of the named physics layer (see <see cref="LayerRegistry"/>); 0 is "Default".</summary>
    public int Layer { get; set; }

    public string LayerName
    {
        get => World.Layers.NameOf(Layer);
        set => Layer = World.Layers.IndexOf(value);
    }

    public string? Tag { get; set; }

    /// <summary>Survives <see cref="World.LoadScene"/>; only root objects can be kept.</summary>
    public bool KeepAcrossLoads { get; private set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>On when this object and every ancestor are switched on, and it is not being built.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    public bool IsDestroyed { get; internal set; }
    internal bool DestroyRequested { get; set; }
    internal bool UnderConstruction { get; set; }
    internal bool InScene { get; set; }
    internal bool JustDeactivated { get; set; }

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
            return;
        _activeSelf = active;
        World.Lifecycle.RefreshActive(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object '{Name}'.");
        component.Attach(this);
        _components.Add(component);
        World.Lifecycle.ComponentAdded(component);
        return component;
    }

    /// <summary>Adds a component configured by <paramref name="configure"/> before its first hook runs.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var component = new T();
        var wasBuilding = UnderConstruction;
        UnderConstruction = true;
        AddComponent(component);
        configure(component);
        UnderConstruction = wasBuilding;
        if (!wasBuilding)
            World.Lifecycle.RefreshActive(this);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.DestroyRequested)
                return match;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.DestroyRequested)
                results.Add(match);
        }
    }

    /// <summary>The first <typeparamref name="T"/> on this object or a descendant, depth first in sibling order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && IsInactiveForSearch)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && IsInactiveForSearch)
            return;
        GetComponents(results);
        foreach (var child in Transform.Children)
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Destroys this object and its descendants at the end of the frame.</summary>
    public void Destroy() => World.Lifecycle.RequestDestroy(this);

    public void KeepAcrossSceneLoads()
    {
        if (Transform.Parent is not null)
            Transform.SetParent(null);
        KeepAcrossLoads = true;
    }

    /// <summary>Objects still being built by a template count as active for searches, as they will be once built.</summary>
    private bool IsInactiveForSearch
    {
        get
        {
            if (ActiveInHierarchy)
                return false;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.SceneObject._activeSelf)
                    return true;
                if (t.SceneObject.UnderConstruction)
                    return false;
            }
            return true;
        }
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    internal void OnParentChanged(bool wasRoot)
    {
        var isRoot = Transform.Parent is null;
        if (wasRoot && !isRoot)
        {
            World.Scene.RemoveRoot(this);
            KeepAcrossLoads = false;
        }
        else if (!wasRoot && isRoot)
            World.Scene.AddRoot(this);
        World.Lifecycle.RefreshActive(this);
    }

    public override string ToString() => Name;
}
