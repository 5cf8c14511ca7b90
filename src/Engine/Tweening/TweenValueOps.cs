using System.Numerics;
using ConvoyRush.Engine.Core;

namespace ConvoyRush.Engine.Tweening;

/// <summary>The arithmetic a value tween needs for one value type.</summary>
internal abstract class TweenValueOps<T>
{
    /// <summary>Interpolates without clamping, so overshooting easings overshoot the value too.</summary>
    public abstract T Lerp(T from, T to, float t);

    /// <summary>How far apart two values are, for speed-based durations.</summary>
    public abstract float Distance(T from, T to);

    /// <summary>The end of a relative tween: the start moved by the given amount.</summary>
    public abstract T Offset(T start, T by);

    public virtual T Snap(T value) => value;

    /// <summary>Lets a type adjust an absolute end to its start (the short way round for angles).</summary>
    public virtual T AdjustEnd(T start, T end) => end;
}

internal sealed class FloatOps : TweenValueOps<float>
{
    public static readonly FloatOps Instance = new();

    public override float Lerp(float from, float to, float t) => from + (to - from) * t;
    public override float Distance(float from, float to) => MathF.Abs(to - from);
    public override float Offset(float start, float by) => start + by;
    public override float Snap(float value) => MathF.Round(value, MidpointRounding.AwayFromZero);
}

internal sealed class IntOps : TweenValueOps<int>
{
    public static readonly IntOps Instance = new();

    public override int Lerp(int from, int to, float t) =>
        (int)Math.Round(from + ((double)to - from) * t, MidpointRounding.AwayFromZero);

    public override float Distance(int from, int to) => MathF.Abs((float)to - from);
    public override int Offset(int start, int by) => start + by;
}

internal sealed class Vector2Ops : TweenValueOps<Vector2>
{
    public static readonly Vector2Ops Instance = new();

    public override Vector2 Lerp(Vector2 from, Vector2 to, float t) => from + (to - from) * t;
    public override float Distance(Vector2 from, Vector2 to) => Vector2.Distance(from, to);
    public override Vector2 Offset(Vector2 start, Vector2 by) => start + by;
    public override Vector2 Snap(Vector2 value) => new(FloatOps.Instance.Snap(value.X), FloatOps.Instance.Snap(value.Y));
}

internal class Vector3Ops : TweenValueOps<Vector3>
{
    public static readonly Vector3Ops Instance = new();

    public override Vector3 Lerp(Vector3 from, Vector3 to, float t) => from + (to - from) * t;
    public override float Distance(Vector3 from, Vector3 to) => Vector3.Distance(from, to);
    public override Vector3 Offset(Vector3 start, Vector3 by) => start + by;

    public override Vector3 Snap(Vector3 value) =>
        new(FloatOps.Instance.Snap(value.X), FloatOps.Instance.Snap(value.Y), FloatOps.Instance.Snap(value.Z));
}

/// <summary>Euler angles in degrees; each angle of an absolute end is moved to within 180 degrees of its start.</summary>
internal sealed class ShortEulerOps : Vector3Ops
{
    public static new readonly ShortEulerOps Instance = new();

    public override Vector3 AdjustEnd(Vector3 start, Vector3 end) =>
        new(start.X + ShortDelta(end.X - start.X), start.Y + ShortDelta(end.Y - start.Y), start.Z + ShortDelta(end.Z - start.Z));

    private static float ShortDelta(float delta)
    {
        var wrapped = MathUtil.WrapDegrees(delta);
        return wrapped > 180f ? wrapped - 360f : wrapped;
    }
}

internal sealed class QuaternionOps : TweenValueOps<Quaternion>
{
    public static readonly QuaternionOps Instance = new();

    public override Quaternion Lerp(Quaternion from, Quaternion to, float t) => Quaternion.Slerp(from, to, t);

    /// <summary>The angle between the two rotations, in degrees.</summary>
    public override float Distance(Quaternion from, Quaternion to)
    {
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(from), Quaternion.Normalize(to))), 1f);
        return 2f * MathF.Acos(dot) * MathUtil.Rad2Deg;
    }

    public override Quaternion Offset(Quaternion start, Quaternion by) => start * by;
}

internal sealed class ColorOps : TweenValueOps<Color>
{
    public static readonly ColorOps Instance = new();

    public override Color Lerp(Color from, Color to, float t) => Color.LerpUnclamped(from, to, t);

    public override float Distance(Color from, Color to) =>
        new Vector4(to.R - from.R, to.G - from.G, to.B - from.B, to.A - from.A).Length();

    public override Color Offset(Color start, Color by) => new(start.R + by.R, start.G + by.G, start.B + by.B, start.A + by.A);
}
