using System.Runtime.ExceptionServices;
using ConvoyRush.Engine.Audio;
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Input;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Physics;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Rendering;
using ConvoyRush.Engine.Routines;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Engine.Timing;
using ConvoyRush.Engine.Tweening;

namespace ConvoyRush.Engine;

/// <summary>
/// One running game: its scene, time, subsystems and platform services. A host drives it one frame
/// at a time:
/// input events → main-thread work → fixed steps (trigger contacts, fixed-step hooks) → per-frame hooks
/// → routines → tweens → late hooks → cameras and particles → the audio output's turn, then the host draws, then <see cref="EndFrame"/> runs end-of-frame
/// waits, deferred destroys and scene loads.
/// </summary>
public sealed class World : IDisposable
{
    private string? _pendingSceneLoad;

    public World(PlatformServices services)
    {
        Services = services;
        Scene = new Scene();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        Tweens = new TweenManager(this);
        Physics = new PhysicsWorld(this);
        Input = new InputSystem(this);
        Interface = new InterfaceModel(this);
        Render = new RenderModel(this);
        Audio = new AudioModel(this);
    }

    public PlatformServices Services { get; }
    public GameTime Time { get; } = new();

    /// <summary>The area the host shows the game in, reported by the host every frame.</summary>
    public Screen Screen { get; } = new();
    public Scene Scene { get; }
    public LayerRegistry Layers { get; } = new();
    public TemplateRegistry Templates { get; } = new();
    public SceneRegistry Scenes { get; } = new();
    public MainThreadQueue MainThread => Services.MainThread;
    public TweenManager Tweens { get; }
    public PhysicsWorld Physics { get; }
    public InputSystem Input { get; }
    public InterfaceModel Interface { get; }
    public RenderModel Render { get; }
    public AudioModel Audio { get; }

    public ILogSink Log => Services.Log;
    public IRandom Random => Services.Random;
    public IPreferences Preferences => Services.Preferences;

    /// <summary>The run's input as the host records it, or null when the host keeps none.</summary>
    public IRunRecording? Recording { get; set; }

    internal Lifecycle Lifecycle { get; }
    internal RoutineRunner Routines { get; }

    /// <summary>Raised when an object is finally destroyed at the end of a frame.</summary>
    public event Action<SceneObject> ObjectDestroyed
    {
        add => Lifecycle.ObjectDestroyed += value;
        remove => Lifecycle.ObjectDestroyed -= value;
    }

    /// <summary>
    /// Whether <see cref="HandleException"/> lets every failure propagate: true in the headless host,
    /// so a test fails where the fault happened; false in the window, where the frame goes on.
    /// </summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>What is being built right now (a scene, a level), or null.</summary>
    public string? Building { get; private set; }

    /// <summary>True between <see cref="Update"/> and <see cref="EndFrame"/>.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Creates an empty active object under <paramref name="parent"/> (the scene root when null).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null, Action<SceneObject>? build = null)
    {
        var obj = new SceneObject(this, name) { UnderConstruction = build is not null };
        if (parent is null)
        {
            obj.InScene = true;
            Scene.AddRoot(obj);
            Lifecycle.RefreshActive(obj);
        }
        else
        {
            obj.InScene = true;
            obj.Transform.SetParent(parent, keepWorldPosition: false);
        }
        if (parent is not null)
            obj.Layer = parent.SceneObject.Layer;
        if (build is null)
            return obj;
        try
        {
            build(obj);
        }
        finally
        {
            obj.UnderConstruction = false;
        }
        Lifecycle.RefreshActive(obj);
        return obj;
    }

    /// <summary>Builds the named template under <paramref name="parent"/>; its hooks run once it is complete.</summary>
    public SceneObject Instantiate(string template, Transform? parent = null) =>
        CreateObject(template, parent, Templates.Get(template));

    /// <summary>Builds the template at a world position and rotation.</summary>
    public SceneObject Instantiate(string template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var builder = Templates.Get(template);
        return CreateObject(template, parent, obj =>
        {
            obj.Transform.SetPositionAndRotation(position, rotation);
            builder(obj);
        });
    }

    /// <summary>
    /// The one answer to an exception that escapes game code run by the engine: a hook, a routine, a
    /// trigger contact, a pointer handler, a tween callback, a queued action. <paramref name="source"/>
    /// says which ("trigger contact", "tween callback"). In the headless host it is rethrown. In the
    /// window it is logged and the frame goes on without the failed step, except while a scene or a
    /// level is being built (<see cref="Build"/>): half a level is no game, so that failure becomes a
    /// <see cref="BuildFailedException"/> that ends the run, and the host reports it and exits non-zero.
    /// </summary>
    public void HandleException(Exception exception, string source)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (RethrowExceptions || exception is BuildFailedException)
            ExceptionDispatchInfo.Throw(exception);
        if (Building is { } what)
            throw new BuildFailedException(what, exception);
        // Exception messages never carry secrets in this code base, so the exception is logged whole.
        Log.Error($"A {source} FAILED and was skipped.");
        Log.Exception(exception);
    }

    /// <summary>
    /// Runs <paramref name="build"/>, which builds <paramref name="what"/> ("the scene 'level'", "the
    /// level 'Level_3'"); a failure inside it, its own or one of a hook it runs, is answered by
    /// <see cref="HandleException"/> as a failed build.
    /// </summary>
    public void Build(string what, Action build)
    {
        ArgumentNullException.ThrowIfNull(build);
        var outer = Building;
        Building = what;
        try
        {
            build();
        }
        catch (Exception exception) when (exception is not BuildFailedException)
        {
            HandleException(exception, what);
            throw;
        }
        finally
        {
            Building = outer;
        }
    }

    /// <summary>At the end of this frame, destroys every root object not kept across loads and builds the named scene.</summary>
    public void LoadScene(string name)
    {
        Scenes.Get(name);
        _pendingSceneLoad = name;
        if (!InFrame)
            RunSceneLoad();
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Scene.FindObjectOfType<T>(includeInactive);

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => Scene.FindObjectsOfType<T>(includeInactive);

    /// <summary>Runs the first part of a frame, up to drawing.</summary>
    public void Update(double realDeltaSeconds)
    {
        if (InFrame)
            throw new InvalidOperationException("Update was called twice without EndFrame.");
        InFrame = true;
        Time.BeginFrame(realDeltaSeconds);
        Input.ProcessEvents();
        MainThread.Drain(this);
        Services.Tick(realDeltaSeconds, Time.UnscaledTime);

        Lifecycle.RunPendingStarts();
        while (Time.TryBeginFixedStep())
        {
            Physics.Step();
            Lifecycle.RunFixedUpdates();
            Routines.RunFixedStepWaits();
            Time.EndFixedStep();
        }

        Lifecycle.RunPendingStarts();
        Lifecycle.RunUpdates();
        Routines.RunFrameWaits();
        Tweens.Update();
        Lifecycle.RunLateUpdates();
        Render.LateStep();
        Audio.Update();
    }

    /// <summary>Runs the part of the frame after drawing.</summary>
    public void EndFrame()
    {
        if (!InFrame)
            throw new InvalidOperationException("EndFrame was called without Update.");
        Routines.RunEndOfFrameWaits();
        Lifecycle.FlushDestroys();
        InFrame = false;
        if (_pendingSceneLoad is not null)
            RunSceneLoad();
    }

    /// <summary>A whole frame without drawing.</summary>
    public void Step(double realDeltaSeconds)
    {
        Update(realDeltaSeconds);
        EndFrame();
    }

    public void NotifyPause(bool paused)
    {
        ForEachListener(paused, static (l, p) => l.OnApplicationPause(p));
        if (paused)
            Preferences.Save();
    }

    public void NotifyFocus(bool focused) => ForEachListener(focused, static (l, f) => l.OnApplicationFocus(f));

    public void NotifyQuit()
    {
        ForEachListener(true, static (l, _) => l.OnApplicationQuit());
        QuitNotified?.Invoke();
        Preferences.Save();
    }

    /// <summary>
    /// Raised at quit once every application listener has written what it keeps, just before the
    /// preferences go to disk: the last word on what is stored (a wipe asked for during the run).
    /// </summary>
    public event Action? QuitNotified;

    private void ForEachListener(bool value, Action<IApplicationListener, bool> notify)
    {
        foreach (var listener in Scene.FindObjectsOfType<IApplicationListener>())
        {
            if (listener is Component { IsActiveAndEnabled: false })
                continue;
            try
            {
                notify(listener, value);
            }
            catch (Exception exception)
            {
                HandleException(exception, "application notification");
            }
        }
    }

    private void RunSceneLoad()
    {
        var name = _pendingSceneLoad!;
        _pendingSceneLoad = null;
        foreach (var root in Scene.Roots.ToArray())
        {
            if (!root.KeepAcrossLoads)
                Lifecycle.DestroyNow(root);
        }
        Scene.Name = name;
        var build = Scenes.Get(name);
        Build($"the scene '{name}'", () => build(this));
    }

    /// <summary>Destroys every object; hooks get OnDisable and OnDestroy.</summary>
    public void Dispose()
    {
        foreach (var root in Scene.Roots.ToArray())
            Lifecycle.DestroyNow(root);
    }
}
