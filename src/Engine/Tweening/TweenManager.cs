using System.Numerics;
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Engine.Tweening;

/// <summary>
/// Creates and runs the world's tweens, sequences and delayed calls, once per frame in the tween
/// phase (after routines, before late hooks). Timing rules:
/// <list type="bullet">
/// <item>A tween created during a frame is first advanced in the next frame's tween pass, so its whole
/// duration runs after it was created; one created between frames is advanced by the next frame.</item>
/// <item>A tween advances by the frame's game delta (scaled and capped), or by the real delta when it
/// ignores the time scale. Paused tweens do not advance.</item>
/// <item>A tween captures its start value when it starts, after its delay, and a speed-based tween
/// measures its distance then; the last step lands exactly on the end value; a completed tween is killed.</item>
/// <item>A tween whose target (a scene object, component or transform) is destroyed is killed without
/// completing: OnComplete does not run, OnKill does.</item>
/// <item>An exception thrown by a callback, a getter or a setter goes to <see cref="World.HandleException"/>:
/// rethrown headless; in the window it is logged, and the tween goes on after a callback and is killed
/// after a getter or setter, while the frame and the other tweens go on.</item>
/// <item>Killing, completing or creating tweens inside any callback is safe; tweens created during the
/// pass wait for the next one.</item>
/// <item>A recyclable tween (<see cref="TweenSettings.SetRecyclable"/>) goes back to the pool of its kind
/// once it is dead and out of the pass; the next tween of that kind may be the same object.</item>
/// </list>
/// New value tweens take <see cref="DefaultEase"/>; sequences and delayed calls are linear.
/// </summary>
public sealed class TweenManager
{
    private readonly World _world;
    private readonly List<Tween> _tweens = [];
    private readonly TweenPool _pool;

    internal TweenManager(World world)
    {
        _world = world;
        _pool = new TweenPool(this);
        world.ObjectDestroyed += OnObjectDestroyed;
    }

    /// <summary>The easing of value tweens that do not set one.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Live tweens that play on their own (tweens nested in sequences are not counted).</summary>
    public int Count
    {
        get
        {
            var count = 0;
            foreach (var tween in _tweens)
            {
                if (!tween.IsKilled && tween.Parent is null)
                    count++;
            }
            return count;
        }
    }

    internal void HandleException(Exception exception, string source) => _world.HandleException(exception, source);

    public Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Add(Take<Tweener<float>>().Arm(getter, setter, endValue, duration, FloatOps.Instance));

    /// <summary>Tweens an integer; in-between values are rounded to the nearest whole number.</summary>
    public Tweener<int> To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        Add(Take<Tweener<int>>().Arm(getter, setter, endValue, duration, IntOps.Instance));

    public Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Add(Take<Tweener<Vector2>>().Arm(getter, setter, endValue, duration, Vector2Ops.Instance));

    public Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Add(Take<Tweener<Vector3>>().Arm(getter, setter, endValue, duration, Vector3Ops.Instance));

    /// <summary>Tweens a rotation along the shortest arc; the distance of a speed-based one is in degrees.</summary>
    public Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Add(Take<Tweener<Quaternion>>().Arm(getter, setter, endValue, duration, QuaternionOps.Instance));

    public Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Add(Take<Tweener<Color>>().Arm(getter, setter, endValue, duration, ColorOps.Instance));

    /// <summary>Tweens a free value from <paramref name="from"/> to <paramref name="to"/>, handing each step to <paramref name="onValue"/>.</summary>
    public Tweener<float> Value(float from, float to, float duration, Action<float> onValue) =>
        Add(Take<Tweener<float>>().ArmValue(from, to, duration, onValue, FloatOps.Instance));

    public Tweener<int> Value(int from, int to, float duration, Action<int> onValue) =>
        Add(Take<Tweener<int>>().ArmValue(from, to, duration, onValue, IntOps.Instance));

    /// <summary>An empty sequence, playing once it is filled and the next frame comes.</summary>
    public Sequence Sequence() => Add(Take<Sequence>());

    /// <summary>Runs <paramref name="action"/> once after <paramref name="seconds"/> of game (or real) time; kill the tween to cancel.</summary>
    public DelayedCall DelayedCall(float seconds, Action action, bool ignoreTimeScale = false)
    {
        var call = Add(Take<DelayedCall>().Arm(seconds, action));
        call.IgnoreTimeScale = ignoreTimeScale;
        return call;
    }

    /// <summary>
    /// Creates idle tweens of kind <typeparamref name="T"/> until <paramref name="count"/> wait to be
    /// reused, so that recyclable tweens of that kind (see <see cref="TweenSettings.SetRecyclable"/>)
    /// cost no allocation even the first time that many play at once.
    /// </summary>
    public void Reserve<T>(int count)
        where T : Tween, IPooledTween<T>
    {
        _pool.Reserve<T>(count);
        // Every idle tween may play at once, beside the live ones.
        _tweens.EnsureCapacity(_tweens.Count + _pool.IdleCount);
    }

    /// <summary>
    /// Kills every live tween whose target is <paramref name="target"/> (a transform and its scene object
    /// count as the same target); with <paramref name="complete"/> each first jumps to its end and runs
    /// OnComplete. Tweens created by those callbacks survive. Tweens inside a sequence go with their
    /// sequence, so only the sequence's own target counts. Returns how many were killed.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsKilled || tween.Parent is not null || !SameTarget(tween.Target, target))
                continue;
            tween.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>
    /// Pauses every live, playing tween whose target <paramref name="matches"/> (tweens inside a sequence
    /// go with their sequence) and adds it to <paramref name="paused"/>, so the caller can play those again.
    /// </summary>
    public void PauseWhere(Func<object, bool> matches, List<Tween> paused)
    {
        ArgumentNullException.ThrowIfNull(matches);
        ArgumentNullException.ThrowIfNull(paused);
        foreach (var tween in _tweens)
        {
            if (tween.Parent is not null || !tween.IsPlaying || tween.Target is not { } target || !matches(target))
                continue;
            tween.Pause();
            paused.Add(tween);
        }
    }

    /// <summary>True while a live tween has <paramref name="target"/> as its target.</summary>
    public bool IsTweening(object target)
    {
        foreach (var tween in _tweens)
        {
            if (!tween.IsKilled && tween.Parent is null && SameTarget(tween.Target, target))
                return true;
        }
        return false;
    }

    /// <summary>Kills every live tween; returns how many.</summary>
    public int KillAll(bool complete = false)
    {
        var killed = 0;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsKilled || tween.Parent is not null)
                continue;
            tween.Kill(complete);
            killed++;
        }
        return killed;
    }

    internal void Update()
    {
        var time = _world.Time;
        var frame = time.FrameCount;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsKilled || tween.Parent is not null || tween.CreatedFrame == frame)
                continue;
            if (IsTargetGone(tween.Target))
            {
                tween.KillNow(notify: true);
                continue;
            }
            try
            {
                tween.Advance(tween.IgnoreTimeScale ? time.UnscaledDeltaTime : time.FrameDeltaTime);
            }
            catch (Exception exception)
            {
                tween.KillNow(notify: false);
                _world.HandleException(exception, "tween step");
            }
        }
        RemoveFinished();
    }

    private void RemoveFinished()
    {
        var kept = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (!tween.IsKilled && tween.Parent is null)
            {
                _tweens[kept++] = tween;
                continue;
            }
            if (tween.IsKilled && tween.IsRecyclable && tween.Parent is null)
                _pool.Return(tween);
        }
        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }

    internal static bool IsTargetGone(object? target) => target switch
    {
        null => false,
        SceneObject obj => obj.IsDestroyed,
        Component component => component.IsDestroyed,
        Transform transform => transform.SceneObject.IsDestroyed,
        _ => false,
    };

    internal T Add<T>(T tween) where T : Tween
    {
        tween.CreatedFrame = _world.Time.FrameCount;
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>A tween of one member of <paramref name="subject"/>, read and written by static accessors, so it needs no closure.</summary>
    internal Tweener<T> Play<T>(object subject, Func<object, T> read, Action<object, T> write, T endValue, float duration, TweenValueOps<T> ops)
        where T : struct =>
        Add(Take<Tweener<T>>().Arm(subject, read, write, endValue, duration, ops));

    /// <summary>An idle tween of kind <typeparamref name="T"/> to arm: one given up by its caller when one waits, else new.</summary>
    internal T Take<T>()
        where T : Tween, IPooledTween<T> =>
        _pool.Take<T>();

    private static bool SameTarget(object? tweenTarget, object target) =>
        ReferenceEquals(tweenTarget, target)
        || tweenTarget is Transform transform && ReferenceEquals(transform.SceneObject, target)
        || target is Transform asked && ReferenceEquals(asked.SceneObject, tweenTarget);

    private void OnObjectDestroyed(SceneObject obj)
    {
        // OnKill callbacks may add tweens, so walk by index over the tweens that existed.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (!tween.IsKilled && tween.Parent is null && IsTargetGone(tween.Target))
                tween.KillNow(notify: true);
        }
    }
}
