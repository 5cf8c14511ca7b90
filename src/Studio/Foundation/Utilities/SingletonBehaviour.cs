using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Studio.Foundation.Utilities;

/// <summary>
/// Base of scene components wanted once. <see cref="Instance"/> finds the first one in the scene and
/// runs its <see cref="OnAwake"/>; a second component of the class destroys its own object when created.
/// </summary>
public abstract class SingletonBehaviour<T> : Component where T : SingletonBehaviour<T>
{
    private static T? _instance;

    /// <summary>The live instance, searched in the running world when none is stored (null, with an error line, when there is none).</summary>
    public static T? Instance
    {
        get => Find(ZolRuntime.World);
        set => _instance = value;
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
        if (_instance is not null && !_instance.IsDestroyed && _instance.World == world)
            return _instance;
        _instance = world.FindObjectOfType<T>();
        if (_instance is not null)
            _instance.OnAwake();
        else
            world.Log.Error("An instance of " + typeof(T).FullName + " is needed in the scene, but there is none.");
        return _instance;
    }
}
