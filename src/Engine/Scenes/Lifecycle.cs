namespace ConvoyRush.Engine.Scenes;

/// <summary>
/// Keeps every component's hooks in step with its object's effective active state, runs the
/// per-frame hook lists and carries out deferred destroys.
/// </summary>
internal sealed class Lifecycle(World world)
{
    private readonly HookList _fixedUpdates = new(0);
    private readonly HookList _updates = new(1);
    private readonly HookList _lateUpdates = new(2);
    private readonly List<Component> _pendingStarts = [];
    private readonly List<SceneObject> _pendingObjectDestroys = [];
    private readonly List<Component> _pendingComponentDestroys = [];

    /// <summary>Raised when an object is finally destroyed, so subsystems can drop what refers to it.</summary>
    public event Action<SceneObject>? ObjectDestroyed;

    public void ComponentAdded(Component component)
    {
        if (!component.SceneObject.UnderConstruction)
            Sync(component);
    }

    public void RefreshEnabled(Component component) => Sync(component);

    /// <summary>Recomputes the effective active state of <paramref name="obj"/> and its descendants and runs the hooks that follow.</summary>
    public void RefreshActive(SceneObject obj)
    {
        var parent = obj.Transform.Parent?.SceneObject;
        var parentActive = parent is null ? obj.InScene : parent.ActiveInHierarchy;
        Propagate(obj, parentActive);
    }

    private void Propagate(SceneObject obj, bool parentActive)
    {
        // The whole branch takes its new state before any hook runs, so an Awake or OnEnable sees
        // its children as they will be.
        SetStates(obj, parentActive);
        RunHooks(obj);
    }

    private static void SetStates(SceneObject obj, bool parentActive)
    {
        var active = parentActive && obj.ActiveSelf && !obj.UnderConstruction && !obj.IsDestroyed && !obj.DestroyRequested;
        obj.JustDeactivated |= obj.ActiveInHierarchy && !active;
        obj.ActiveInHierarchy = active;
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            SetStates(children[i].SceneObject, active);
    }

    private void RunHooks(SceneObject obj)
    {
        if (obj.JustDeactivated)
        {
            obj.JustDeactivated = false;
            world.Routines.StopAllOn(obj);
        }
        // Hooks may add, remove or switch components and children; walk by index and re-read counts.
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            Sync(components[i]);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            RunHooks(children[i].SceneObject);
    }

    private void Sync(Component component)
    {
        var obj = component.SceneObject;
        if (component.IsDestroyed)
            return;
        if (obj.ActiveInHierarchy && !component.Awoken)
        {
            component.Awoken = true;
            Call(component, static c => c.Awake());
        }
        var shouldRun = obj.ActiveInHierarchy && component.Enabled && !component.DestroyRequested;
        if (shouldRun && !component.IsEnabledHooksCalled)
        {
            component.IsEnabledHooksCalled = true;
            Register(component);
            Call(component, static c => c.OnEnable());
            if (!component.Started)
                _pendingStarts.Add(component);
        }
        else if (!shouldRun && component.IsEnabledHooksCalled)
        {
            component.IsEnabledHooksCalled = false;
            Unregister(component);
            Call(component, static c => c.OnDisable());
        }
    }

    private void Register(Component component)
    {
        if ((component.Hooks & Component.HookSet.FixedUpdate) != 0) _fixedUpdates.Add(component);
        if ((component.Hooks & Component.HookSet.Update) != 0) _updates.Add(component);
        if ((component.Hooks & Component.HookSet.LateUpdate) != 0) _lateUpdates.Add(component);
    }

    private void Unregister(Component component)
    {
        _fixedUpdates.Remove(component);
        _updates.Remove(component);
        _lateUpdates.Remove(component);
    }

    /// <summary>Runs Start on every component that became enabled since the last call and has not started yet.</summary>
    public void RunPendingStarts()
    {
        // Starts may enable further components; they join this same pass.
        for (var i = 0; i < _pendingStarts.Count; i++)
        {
            var component = _pendingStarts[i];
            if (component.Started || !component.IsEnabledHooksCalled)
                continue;
            component.Started = true;
            Call(component, static c => c.Start());
        }
        _pendingStarts.Clear();
    }

    public void RunFixedUpdates() => Run(_fixedUpdates, static c => c.FixedUpdate());

    public void RunUpdates() => Run(_updates, static c => c.Update());

    public void RunLateUpdates() => Run(_lateUpdates, static c => c.LateUpdate());

    private void Run(HookList list, Action<Component> hook)
    {
        // Components registered during the pass wait for the next one (and for their Start).
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var component = list[i];
            if (component is { Started: true, IsEnabledHooksCalled: true })
                Call(component, hook);
        }
        list.Compact();
    }

    /// <summary>Runs one hook; a failing hook goes to the world's exception policy.</summary>
    private void Call(Component component, Action<Component> hook)
    {
        try
        {
            hook(component);
        }
        catch (Exception exception)
        {
            world.HandleException(exception, "component hook");
        }
    }

    public void RequestDestroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.DestroyRequested)
            return;
        obj.DestroyRequested = true;
        _pendingObjectDestroys.Add(obj);
    }

    public void RequestDestroy(Component component)
    {
        if (component.IsDestroyed || component.DestroyRequested)
            return;
        component.DestroyRequested = true;
        _pendingComponentDestroys.Add(component);
    }

    /// <summary>Carries out the destroys requested during the frame, including those that OnDestroy hooks request.</summary>
    public void FlushDestroys()
    {
        while (_pendingObjectDestroys.Count > 0 || _pendingComponentDestroys.Count > 0)
        {
            for (var i = 0; i < _pendingComponentDestroys.Count; i++)
                DestroyComponent(_pendingComponentDestroys[i]);
            _pendingComponentDestroys.Clear();
            for (var i = 0; i < _pendingObjectDestroys.Count; i++)
                DestroyObject(_pendingObjectDestroys[i]);
            _pendingObjectDestroys.Clear();
        }
    }

    /// <summary>Destroys at once; used by scene loads and world shutdown.</summary>
    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
            return;
        obj.DestroyRequested = true;
        DestroyObject(obj);
    }

    private void DestroyComponent(Component component)
    {
        if (component.IsDestroyed)
            return;
        Sync(component);
        world.Routines.StopAll(component);
        if (component.Awoken)
            Call(component, static c => c.OnDestroy());
        component.IsDestroyed = true;
        component.SceneObject.RemoveComponent(component);
    }

    private void DestroyObject(SceneObject obj)
    {
        if (obj.IsDestroyed)
            return;
        // Switch the whole branch off first, so OnDisable runs everywhere before any OnDestroy.
        Propagate(obj, false);
        MarkDestroyed(obj);
        if (obj.Transform.Parent is null)
            world.Scene.RemoveRoot(obj);
        else
            obj.Transform.DetachFromParent();
    }

    private void MarkDestroyed(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed)
                continue;
            if (component.Awoken)
                Call(component, static c => c.OnDestroy());
            component.IsDestroyed = true;
        }
        obj.IsDestroyed = true;
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            MarkDestroyed(children[i].SceneObject);
        ObjectDestroyed?.Invoke(obj);
    }
}
