using System.Numerics;

namespace ConvoyRush.Engine.Tweening;

/// <summary>Moves in a straight line to the end while hopping: each jump rises to the height above that line and falls back.</summary>
internal sealed class JumpTweener : Tweener<Vector3>
{
    private readonly float _height;
    private readonly int _jumps;

    public JumpTweener(TweenManager manager, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float height, int jumps, float duration)
        : base(manager, getter, setter, end, duration, Vector3Ops.Instance)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(jumps);
        _height = height;
        _jumps = jumps;
    }

    private protected override Vector3 Interpolate(float t)
    {
        var position = Ops.Lerp(StartValue, EndValue, t);
        var phase = Math.Clamp(t, 0f, 1f) * _jumps;
        var hop = phase - MathF.Floor(phase);
        // A parabola through the ground at both ends of each hop, peaking at the jump height halfway.
        position.Y += _height * 4f * hop * (1f - hop);
        return position;
    }
}
