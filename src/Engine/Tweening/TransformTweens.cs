using System.Numerics;
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Engine.Tweening;

/// <summary>
/// Tween shortcuts on a transform. Each tween has the transform as its target, so
/// <see cref="TweenManager.Kill(object, bool)"/> on the transform (or its object) stops it, and
/// destroying the object kills it.
/// </summary>
public static class TransformTweens
{
    /// <summary>Moves the world position.</summary>
    public static Tweener<Vector3> MoveTo(this Transform transform, Vector3 end, float duration, bool snapping = false) =>
        transform.Tweens().To(() => transform.Position, v => transform.Position = v, end, duration)
            .SetSnapping(snapping).SetTarget(transform);

    public static Tweener<float> MoveXTo(this Transform transform, float end, float duration, bool snapping = false) =>
        transform.Tweens().To(() => transform.Position.X, v => transform.Position = transform.Position with { X = v }, end, duration)
            .SetSnapping(snapping).SetTarget(transform);

    public static Tweener<float> MoveYTo(this Transform transform, float end, float duration, bool snapping = false) =>
        transform.Tweens().To(() => transform.Position.Y, v => transform.Position = transform.Position with { Y = v }, end, duration)
            .SetSnapping(snapping).SetTarget(transform);

    public static Tweener<float> MoveZTo(this Transform transform, float end, float duration, bool snapping = false) =>
        transform.Tweens().To(() => transform.Position.Z, v => transform.Position = transform.Position with { Z = v }, end, duration)
            .SetSnapping(snapping).SetTarget(transform);

    /// <summary>Moves the position relative to the parent.</summary>
    public static Tweener<Vector3> LocalMoveTo(this Transform transform, Vector3 end, float duration, bool snapping = false) =>
        transform.Tweens().To(() => transform.LocalPosition, v => transform.LocalPosition = v, end, duration)
            .SetSnapping(snapping).SetTarget(transform);

    public static Tweener<float> LocalMoveXTo(this Transform transform, float end, float duration, bool snapping = false) =>
        transform.Tweens().To(() => transform.LocalPosition.X, v => transform.LocalPosition = transform.LocalPosition with { X = v }, end, duration)
            .SetSnapping(snapping).SetTarget(transform);

    public static Tweener<float> LocalMoveYTo(this Transform transform, float end, float duration, bool snapping = false) =>
        transform.Tweens().To(() => transform.LocalPosition.Y, v => transform.LocalPosition = transform.LocalPosition with { Y = v }, end, duration)
            .SetSnapping(snapping).SetTarget(transform);

    public static Tweener<float> LocalMoveZTo(this Transform transform, float end, float duration, bool snapping = false) =>
        transform.Tweens().To(() => transform.LocalPosition.Z, v => transform.LocalPosition = transform.LocalPosition with { Z = v }, end, duration)
            .SetSnapping(snapping).SetTarget(transform);

    /// <summary>Tweens the local scale.</summary>
    public static Tweener<Vector3> ScaleTo(this Transform transform, Vector3 end, float duration) =>
        transform.Tweens().To(() => transform.LocalScale, v => transform.LocalScale = v, end, duration).SetTarget(transform);

    /// <summary>Tweens the local scale to the same value on all three axes.</summary>
    public static Tweener<Vector3> ScaleTo(this Transform transform, float end, float duration) =>
        transform.ScaleTo(new Vector3(end), duration);

    /// <summary>Turns the world rotation along the shortest arc.</summary>
    public static Tweener<Quaternion> RotateTo(this Transform transform, Quaternion end, float duration) =>
        transform.Tweens().To(() => transform.Rotation, v => transform.Rotation = v, end, duration).SetTarget(transform);

    /// <summary>Turns the world rotation to Euler angles in degrees, angle by angle.</summary>
    public static Tweener<Vector3> RotateTo(this Transform transform, Vector3 endDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        transform.Tweens().Add(new Tweener<Vector3>(transform.Tweens(), () => transform.EulerAngles, v => transform.EulerAngles = v, endDegrees, duration, EulerOps(mode)))
            .SetTarget(transform);

    /// <summary>Turns the rotation relative to the parent along the shortest arc.</summary>
    public static Tweener<Quaternion> LocalRotateTo(this Transform transform, Quaternion end, float duration) =>
        transform.Tweens().To(() => transform.LocalRotation, v => transform.LocalRotation = v, end, duration).SetTarget(transform);

    /// <summary>Turns the rotation relative to the parent to Euler angles in degrees, angle by angle.</summary>
    public static Tweener<Vector3> LocalRotateTo(this Transform transform, Vector3 endDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        transform.Tweens().Add(new Tweener<Vector3>(transform.Tweens(), () => transform.LocalEulerAngles, v => transform.LocalEulerAngles = v, endDegrees, duration, EulerOps(mode)))
            .SetTarget(transform);

    /// <summary>
    /// Moves the world position to <paramref name="end"/> in a straight line while making
    /// <paramref name="jumps"/> hops that each rise <paramref name="height"/> above that line and land on it.
    /// </summary>
    public static Tweener<Vector3> JumpTo(this Transform transform, Vector3 end, float height, int jumps, float duration) =>
        transform.Tweens().Add(new JumpTweener(transform.Tweens(), () => transform.Position, v => transform.Position = v, end, height, jumps, duration))
            .SetTarget(transform);

    /// <summary>Moves the world position from where it is through <paramref name="points"/> in straight segments, at a constant speed along the path.</summary>
    public static Tweener<Vector3> MoveAlongPath(this Transform transform, IReadOnlyList<Vector3> points, float duration)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0)
            throw new ArgumentException("A path needs at least one point.", nameof(points));
        var copy = points.ToArray();
        return transform.Tweens().Add(new PathTweener(transform.Tweens(), () => transform.Position, v => transform.Position = v, copy, duration))
            .SetTarget(transform);
    }

    private static TweenManager Tweens(this Transform transform) => transform.SceneObject.World.Tweens;

    private static Vector3Ops EulerOps(RotateMode mode) => mode == RotateMode.Fast ? ShortEulerOps.Instance : Vector3Ops.Instance;
}
