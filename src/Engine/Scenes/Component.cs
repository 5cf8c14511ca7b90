using System.Collections;
using System.Reflection;
using ConvoyRush.Engine.Routines;

namespace ConvoyRush.Engine.Scenes;

/// <summary>
/// Behaviour attached to a scene object. Hook order for one component:
/// Awake (once, when its object first becomes active) → OnEnable → Start (once, before its first
/// FixedUpdate or Update) → every frame FixedUpdate (per fixed step), Update, LateUpdate →
/// OnDisable (when it or its object is switched off) → OnDestroy (at the end of the frame it was destroyed in).
/// Opt-in capabilities (trigger contacts, pointer events, application events) are separate interfaces.
/// </summary>
public abstract class Component
{
    private static readonly Dictionary<Type, HookSet> HookCache = [];
    private bool _enabled = true;
    private SceneObject? _sceneObject;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");
    public Transform Transform => SceneObject.Transform;
    public World World => SceneObject.World;

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool IsEnabledHooksCalled { get; set; }
    internal bool DestroyRequested { get; set; }
    internal HookSet Hooks { get; private set; }

    /// <summary>This component's index in each per-frame hook list, or -1 when not listed.</summary>
    internal int[] HookSlots { get; } = [-1, -1, -1];

    /// <summary>The component's own switch; the hooks run only while it and its object are on.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            _sceneObject?.World.Lifecycle.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && _sceneObject is { ActiveInHierarchy: true } && !DestroyRequested;

    /// <summary>True once the component has been destroyed (its object destroyed or the component removed).</summary>
    public bool IsDestroyed { get; internal set; }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    /// <summary>
    /// Starts a routine as <see cref="StartRoutine"/> does, but hands out no handle: it ends with its body,
    /// <see cref="StopAllRoutines"/> or its object. Its bookkeeping is reused, so once warm this allocates nothing.
    /// </summary>
    public void RunRoutine(IEnumerator routine) => World.Routines.Run(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Removes this component at the end of the frame.</summary>
    public void Destroy() => World.Lifecycle.RequestDestroy(this);

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    internal void Attach(SceneObject owner)
    {
        _sceneObject = owner;
        Hooks = HooksOf(GetType());
    }

    private static HookSet HooksOf(Type type)
    {
        lock (HookCache)
        {
            if (HookCache.TryGetValue(type, out var hooks))
                return hooks;
            hooks = HookSet.None;
            if (Overrides(type, nameof(FixedUpdate))) hooks |= HookSet.FixedUpdate;
            if (Overrides(type, nameof(Update))) hooks |= HookSet.Update;
            if (Overrides(type, nameof(LateUpdate))) hooks |= HookSet.LateUpdate;
            HookCache[type] = hooks;
            return hooks;
        }
    }

    private static bool Overrides(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);

    [Flags]
    internal enum HookSet
    {
        None = 0,
        FixedUpdate = 1,
        Update = 2,
        LateUpdate = 4,
    }
}
