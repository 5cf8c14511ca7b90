using System.Numerics;
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Engine.Tweening;

/// <summary>
/// Tween shortcuts on a transform. Each tween has the transform as its target, so
/// <see cref="TweenManager.Kill(object, bool)"/> on the transform (or its object) stops it, and
/// destroying the object kills it. They read and write the transform without closures, so a
/// recyclable one plays without allocating.
/// </summary>
public static class TransformTweens
{
    /// <summary>Moves the world position.</summary>
    public static Tweener<Vector3> MoveTo(this Transform transform, Vector3 end, float duration, bool snapping = false) =>
        transform.Play(static t => Of(t).Position, static (t, v) => Of(t).Position = v, end, duration, Vector3Ops.Instance).SetSnapping(snapping);

    public static Tweener<float> MoveXTo(this Transform transform, float end, float duration, bool snapping = false) =>
        transform.Play(static t => Of(t).Position.X, static (t, v) => Of(t).Position = Of(t).Position with { X = v }, end, duration, FloatOps.Instance).SetSnapping(snapping);

    public static Tweener<float> MoveYTo(this Transform transform, float end, float duration, bool snapping = false) =>
        transform.Play(static t => Of(t).Position.Y, static (t, v) => Of(t).Position = Of(t).Position with { Y = v }, end, duration, FloatOps.Instance).SetSnapping(snapping);

    public static Tweener<float> MoveZTo(this Transform transform, float end, float duration, bool snapping = false) =>
        transform.Play(static t => Of(t).Position.Z, static (t, v) => Of(t).Position = Of(t).Position with { Z = v }, end, duration, FloatOps.Instance).SetSnapping(snapping);

    /// <summary>Moves the position relative to the parent.</summary>
    public static Tweener<Vector3> LocalMoveTo(this Transform transform, Vector3 end, float duration, bool snapping = false) =>
        transform.Play(static t => Of(t).LocalPosition, static (t, v) => Of(t).LocalPosition = v, end, duration, Vector3Ops.Instance).SetSnapping(snapping);

    public static Tweener<float> LocalMoveXTo(this Transform transform, float end, float duration, bool snapping = false) =>
        transform.Play(static t => Of(t).LocalPosition.X, static (t, v) => Of(t).LocalPosition = Of(t).LocalPosition with { X = v }, end, duration, FloatOps.Instance).SetSnapping(snapping);

    public static Tweener<float> LocalMoveYTo(this Transform transform, float end, float duration, bool snapping = false) =>
        transform.Play(static t => Of(t).LocalPosition.Y, static (t, v) => Of(t).LocalPosition = Of(t).LocalPosition with { Y = v }, end, duration, FloatOps.Instance).SetSnapping(snapping);

    public static Tweener<float> LocalMoveZTo(this Transform transform, float end, float duration, bool snapping = false) =>
        transform.Play(static t => Of(t).LocalPosition.Z, static (t, v) => Of(t).LocalPosition = Of(t).LocalPosition with { Z = v }, end, duration, FloatOps.Instance).SetSnapping(snapping);

    /// <summary>Tweens the local scale.</summary>
    public static Tweener<Vector3> ScaleTo(this Transform transform, Vector3 end, float duration) =>
        transform.Play(static t => Of(t).LocalScale, static (t, v) => Of(t).LocalScale = v, end, duration, Vector3Ops.Instance);

    /// <summary>Tweens the local scale to the same value on all three axes.</summary>
    public static Tweener<Vector3> ScaleTo(this Transform transform, float end, float duration) =>
        transform.ScaleTo(new Vector3(end), duration);

    /// <summary>Turns the world rotation along the shortest arc.</summary>
    public static Tweener<Quaternion> RotateTo(this Transform transform, Quaternion end, float duration) =>
        transform.Play(static t => Of(t).Rotation, static (t, v) => Of(t).Rotation = v, end, duration, QuaternionOps.Instance);

    /// <summary>Turns the world rotation to Euler angles in degrees, angle by angle.</summary>
    public static Tweener<Vector3> RotateTo(this Transform transform, Vector3 endDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        transform.Play(static t => Of(t).EulerAngles, static (t, v) => Of(t).EulerAngles = v, endDegrees, duration, EulerOps(mode));

    /// <summary>Turns the rotation relative to the parent along the shortest arc.</summary>
    public static Tweener<Quaternion> LocalRotateTo(this Transform transform, Quaternion end, float duration) =>
        transform.Play(static t => Of(t).LocalRotation, static (t, v) => Of(t).LocalRotation = v, end, duration, QuaternionOps.Instance);

    /// <summary>Turns the rotation relative to the parent to Euler angles in degrees, angle by angle.</summary>
    public static Tweener<Vector3> LocalRotateTo(this Transform transform, Vector3 endDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        transform.Play(static t => Of(t).LocalEulerAngles, static (t, v) => Of(t).LocalEulerAngles = v, endDegrees, duration, EulerOps(mode));

    /// <summary>
    /// Moves the world position to <paramref name="end"/> in a straight line while making
    /// <paramref name="jumps"/> hops that each rise <paramref name="height"/> above that line and land on it.
    /// </summary>
    public static JumpTweener JumpTo(this Transform transform, Vector3 end, float height, int jumps, float duration)
    {
        var tweens = transform.Tweens();
        return tweens.Add(tweens.Take<JumpTweener>().Arm(transform, end, height, jumps, duration)).SetTarget(transform);
    }

    /// <summary>Moves the world position from where it is through <paramref name="points"/> in straight segments, at a constant speed along the path.</summary>
    public static Tweener<Vector3> MoveAlongPath(this Transform transform, IReadOnlyList<Vector3> points, float duration)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0)
            throw new ArgumentException("A path needs at least one point.", nameof(points));
        var tweens = transform.Tweens();
        return tweens.Add(tweens.Take<PathTweener>().Arm(transform, points.ToArray(), duration)).SetTarget(transform);
    }

    private static Tweener<T> Play<T>(this Transform transform, Func<object, T> read, Action<object, T> write, T end, float duration, TweenValueOps<T> ops)
        where T : struct =>
        transform.Tweens().Play(transform, read, write, end, duration, ops).SetTarget(transform);

    private static Transform Of(object subject) => (Transform)subject;

    private static TweenManager Tweens(this Transform transform) => transform.SceneObject.World.Tweens;

    private static Vector3Ops EulerOps(RotateMode mode) => mode == RotateMode.Fast ? ShortEulerOps.Instance : Vector3Ops.Instance;
}
