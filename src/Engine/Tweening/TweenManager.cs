using System.Numerics;
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Rendering;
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
/// <item>An exception thrown by a callback is logged and the tween goes on; one thrown by a getter or
/// setter is logged and kills that tween. Neither stops the frame or the other tweens.</item>
/// <item>Killing, completing or creating tweens inside any callback is safe; tweens created during the
/// pass wait for the next one.</item>
/// </list>
/// New value tweens take <see cref="DefaultEase"/>; sequences and delayed calls are linear.
/// </summary>
public sealed class TweenManager
{
    private readonly World _world;
    private readonly List<Tween> _tweens = [];
    private readonly Stack<DelayedCall> _freeCalls = new();
    private readonly Stack<ReusedTransformTweener> _freeTransformTweens = new();
    private readonly Stack<ReusedValueTweener> _freeValueTweens = new();
    private readonly Stack<ReusedRotationTweener> _freeRotationTweens = new();
    private readonly Stack<ReusedColorTweener> _freeColorTweens = new();

    internal TweenManager(World world)
    {
        _world = world;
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
        Add(new Tweener<float>(this, getter, setter, endValue, duration, FloatOps.Instance));

    /// <summary>Tweens an integer; in-between values are rounded to the nearest whole number.</summary>
    public Tweener<int> To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        Add(new Tweener<int>(this, getter, setter, endValue, duration, IntOps.Instance));

    public Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Add(new Tweener<Vector2>(this, getter, setter, endValue, duration, Vector2Ops.Instance));

    public Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Add(new Tweener<Vector3>(this, getter, setter, endValue, duration, Vector3Ops.Instance));

    /// <summary>Tweens a rotation along the shortest arc; the distance of a speed-based one is in degrees.</summary>
    public Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Add(new Tweener<Quaternion>(this, getter, setter, endValue, duration, QuaternionOps.Instance));

    public Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Add(new Tweener<Color>(this, getter, setter, endValue, duration, ColorOps.Instance));

    /// <summary>Tweens a free value from <paramref name="from"/> to <paramref name="to"/>, handing each step to <paramref name="onValue"/>.</summary>
    public Tweener<float> Value(float from, float to, float duration, Action<float> onValue) =>
        To(() => from, onValue, to, duration);

    public Tweener<int> Value(int from, int to, float duration, Action<int> onValue) =>
        To(() => from, onValue, to, duration);

    /// <summary>An empty sequence, playing once it is filled and the next frame comes.</summary>
    public Sequence Sequence() => Add(new Sequence(this));

    /// <summary>Runs <paramref name="action"/> once after <paramref name="seconds"/> of game (or real) time; kill the tween to cancel.</summary>
    public Tween DelayedCall(float seconds, Action action, bool ignoreTimeScale = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        var call = Add(new DelayedCall(this, seconds, action));
        call.IgnoreTimeScale = ignoreTimeScale;
        return call;
    }

    /// <summary>
    /// Runs <paramref name="action"/> once after <paramref name="seconds"/>, as <see cref="DelayedCall"/>
    /// does, with <paramref name="target"/> as its target, but hands out no tween: it is cancelled only
    /// through <see cref="Kill(object, bool)"/> on the target or by destroying the target. As nobody
    /// else holds the call, the manager takes it back once it is done and reuses it, so scheduling
    /// costs no allocation once enough calls exist (see <see cref="Reserve"/>).
    /// </summary>
    public void Schedule(float seconds, Action action, object? target, bool ignoreTimeScale = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        DelayedCall call;
        if (_freeCalls.TryPop(out var free))
        {
            call = free;
            call.Rearm(seconds, action);
        }
        else
            call = new DelayedCall(this, seconds, action, isReused: true);
        call.IgnoreTimeScale = ignoreTimeScale;
        call.Target = target;
        Add(call);
    }

    /// <summary>
    /// Moves the world position of <paramref name="transform"/> as <see cref="TransformTweens.MoveTo"/>
    /// does (with <paramref name="ease"/>, or the default ease), running <paramref name="onComplete"/> at
    /// the end. Like <see cref="Schedule"/>, it hands out no tween, so it is reused once done.
    /// </summary>
    public void PlayMove(Transform transform, Vector3 end, float duration, Ease? ease = null, Action? onComplete = null)
    {
        var tween = TakeTransformTween();
        tween.Rearm(transform, TransformValue.Position, end, duration);
        if (ease is { } chosen)
            tween.Ease = chosen;
        tween.CompleteCallback = onComplete;
        Add(tween);
    }

    /// <summary>
    /// Moves the world position of <paramref name="transform"/> at <paramref name="speed"/> units per second,
    /// as a speed-based <see cref="TransformTweens.MoveTo"/> with <paramref name="ease"/> does, running
    /// <paramref name="onUpdate"/> after every step and <paramref name="onComplete"/> at the end; hands out
    /// no tween (see <see cref="PlayMove"/>).
    /// </summary>
    public void PlayMoveAtSpeed(Transform transform, Vector3 end, float speed, Ease ease, Action? onUpdate, Action? onComplete)
    {
        var tween = TakeTransformTween();
        tween.Rearm(transform, TransformValue.Position, end, speed);
        PlayAtSpeed(tween, ease, onUpdate, onComplete);
    }

    /// <summary>
    /// Moves the local Z of <paramref name="transform"/> at <paramref name="speed"/> units per second, as a
    /// speed-based <see cref="TransformTweens.LocalMoveZTo"/> with <paramref name="ease"/> does (the other
    /// axes stay free), with the callbacks of <see cref="PlayMoveAtSpeed"/>; hands out no tween.
    /// </summary>
    public void PlayLocalMoveZAtSpeed(Transform transform, float end, float speed, Ease ease, Action? onUpdate, Action? onComplete)
    {
        var tween = TakeTransformTween();
        tween.Rearm(transform, TransformValue.LocalZ, new Vector3(0f, 0f, end), speed);
        PlayAtSpeed(tween, ease, onUpdate, onComplete);
    }

    private void PlayAtSpeed(ReusedTransformTweener tween, Ease ease, Action? onUpdate, Action? onComplete)
    {
        tween.IsSpeedBased = true;
        tween.Ease = ease;
        tween.UpdateCallback = onUpdate;
        tween.CompleteCallback = onComplete;
        Add(tween);
    }

    /// <summary>Tweens the local scale as <see cref="TransformTweens.ScaleTo(Transform, Vector3, float)"/> does, handing out no tween (see <see cref="PlayMove"/>).</summary>
    public void PlayScale(Transform transform, Vector3 end, float duration)
    {
        var tween = TakeTransformTween();
        tween.Rearm(transform, TransformValue.LocalScale, end, duration);
        Add(tween);
    }

    /// <summary>Jumps to a world position as <see cref="TransformTweens.JumpTo"/> does, handing out no tween (see <see cref="PlayMove"/>).</summary>
    public void PlayJump(Transform transform, Vector3 end, float height, int jumps, float duration)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(jumps);
        var tween = TakeTransformTween();
        tween.Rearm(transform, TransformValue.Position, end, duration, height, jumps);
        Add(tween);
    }

    /// <summary>Turns the local rotation as <see cref="TransformTweens.LocalRotateTo(Transform, Quaternion, float)"/> does, handing out no tween (see <see cref="PlayMove"/>).</summary>
    public void PlayLocalRotate(Transform transform, Quaternion end, float duration)
    {
        var tween = _freeRotationTweens.TryPop(out var free) ? free : new ReusedRotationTweener(this);
        tween.Rearm(transform, end, duration);
        Add(tween);
    }

    /// <summary>Tweens a free value as <see cref="Value(float, float, float, Action{float})"/> does, with <paramref name="target"/> as its target, handing out no tween (see <see cref="PlayMove"/>).</summary>
    public void PlayValue(float from, float to, float duration, Action<float> onValue, object? target)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var tween = _freeValueTweens.TryPop(out var free) ? free : new ReusedValueTweener(this);
        tween.Rearm(from, to, duration, onValue, target);
        Add(tween);
    }

    /// <summary>
    /// Tweens the colour of <paramref name="material"/> as <c>To(() => material.Color, c => material.Color = c, end, duration)</c>
    /// with <paramref name="loops"/> loops of <paramref name="loopType"/> (-1 for endless) and <paramref name="target"/>
    /// as its target does, handing out no tween (see <see cref="PlayMove"/>): an endless one is stopped through
    /// <see cref="Kill(object, bool)"/> on the target or by destroying the target.
    /// </summary>
    public void PlayColor(Material material, Color end, float duration, int loops, LoopType loopType, object? target)
    {
        ArgumentNullException.ThrowIfNull(material);
        if (loops is 0 or < -1)
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops must be 1 or more, or -1 for endless.");
        var tween = _freeColorTweens.TryPop(out var free) ? free : new ReusedColorTweener(this);
        tween.Rearm(material, end, duration, target);
        tween.Loops = loops;
        tween.LoopType = loopType;
        Add(tween);
    }

    /// <summary>
    /// Creates idle tweens for <see cref="Schedule"/> and the Play methods up front, until
    /// <paramref name="count"/> of each kind wait in the pool.
    /// </summary>
    public void Reserve(int count)
    {
        while (_freeCalls.Count < count)
        {
            var call = new DelayedCall(this, 0f, null, isReused: true);
            call.KillNow(notify: false);
            _freeCalls.Push(call);
        }
        while (_freeTransformTweens.Count < count)
        {
            var tween = new ReusedTransformTweener(this);
            tween.KillNow(notify: false);
            _freeTransformTweens.Push(tween);
        }
        while (_freeValueTweens.Count < count)
        {
            var tween = new ReusedValueTweener(this);
            tween.KillNow(notify: false);
            _freeValueTweens.Push(tween);
        }
        while (_freeRotationTweens.Count < count)
        {
            var tween = new ReusedRotationTweener(this);
            tween.KillNow(notify: false);
            _freeRotationTweens.Push(tween);
        }
        while (_freeColorTweens.Count < count)
        {
            var tween = new ReusedColorTweener(this);
            tween.KillNow(notify: false);
            _freeColorTweens.Push(tween);
        }
        if (_tweens.Capacity < _tweens.Count + count)
            _tweens.Capacity = _tweens.Count + count;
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
            if (!tween.IsKilled)
                continue;
            switch (tween)
            {
                case DelayedCall { IsReused: true } call:
                    call.Release();
                    _freeCalls.Push(call);
                    break;
                case ReusedTransformTweener transformTween:
                    transformTween.Release();
                    _freeTransformTweens.Push(transformTween);
                    break;
                case ReusedValueTweener valueTween:
                    valueTween.Release();
                    _freeValueTweens.Push(valueTween);
                    break;
                case ReusedRotationTweener rotationTween:
                    rotationTween.Release();
                    _freeRotationTweens.Push(rotationTween);
                    break;
                case ReusedColorTweener colorTween:
                    colorTween.Release();
                    _freeColorTweens.Push(colorTween);
                    break;
            }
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

    private ReusedTransformTweener TakeTransformTween() =>
        _freeTransformTweens.TryPop(out var free) ? free : new ReusedTransformTweener(this);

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
