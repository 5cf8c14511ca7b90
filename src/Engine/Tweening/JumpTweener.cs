using System.Numerics;
using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Engine.Tweening;

/// <summary>Moves a transform in a straight line to the end while hopping: each jump rises to the height above that line and falls back.</summary>
public sealed class JumpTweener : Tweener<Vector3>, IPooledTween<JumpTweener>
{
    private float _height;
    private int _jumps;

    private JumpTweener(TweenManager manager)
        : base(manager)
    {
    }

    static JumpTweener IPooledTween<JumpTweener>.Create(TweenManager manager) => new(manager);

    internal JumpTweener Arm(Transform transform, Vector3 end, float height, int jumps, float duration)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(jumps);
        Arm(transform, static t => ((Transform)t).Position, static (t, v) => ((Transform)t).Position = v, end, duration, Vector3Ops.Instance);
        _height = height;
        _jumps = jumps;
        return this;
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

    private protected override void ResetKind()
    {
        base.ResetKind();
        _height = 0f;
        _jumps = 0;
    }
}
