using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Studio.Foundation.Utilities;

/// <summary>
/// Base of scene components wanted once. <see cref="Instance"/> finds the first one in the scene and
/// runs its <see cref="OnAwake"/>; a second component of the class destroys its own object when created.
/// </summary>
public abstract class SingletonBehaviour<T> : Component where T : SingletonBehaviour<T>
{
    /// <summary>The live instance, searched in the running world when none is stored (null, with an error line, when there is none).</summary>
    public static T? Instance
    {
        get => Find(ZolRuntime.World);
        set => S.Instance = value;
    }

    /// <summary>Runs once for the component that becomes <see cref="Instance"/>, in place of Awake.</summary>
    protected abstract void OnAwake();

    protected sealed override void Awake()
    {
        var instance = Find(World);
        if (instance is not null && instance != this)
            SceneObject.Destroy();
    }

    private static T? Find(Engine.World world)
    {
        var state = S;
        if (state.Instance is { IsDestroyed: false } kept && kept.World == world)
            return kept;
        var found = world.FindObjectOfType<T>();
        state.Instance = found;
        if (found is not null)
            found.OnAwake();
        else
            world.Log.Error("An instance of " + typeof(T).FullName + " is needed in the scene, but there is none.");
        return found;
    }

    private static State S => ZolRuntime.State<State>();

    /// <summary>One per singleton class, since a generic type's state type is generic too.</summary>
    private sealed class State
    {
        public T? Instance;
    }
}
