using System.Numerics;
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Rendering;
using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Engine.Tweening;

/// <summary>What a reused transform tween drives.</summary>
internal enum TransformValue
{
    Position,
    LocalScale,
    LocalZ,
}

/// <summary>
/// A move, jump or scale of a transform that the manager owns and never hands out, so it can take
/// the tween back once it is done and play it again for another transform. Plays exactly as the
/// matching <see cref="TransformTweens"/> shortcut does.
/// </summary>
internal sealed class ReusedTransformTweener : Tweener<Vector3>
{
    private Transform? _transform;
    private TransformValue _value;
    private float _height;
    private int _jumps;

    public ReusedTransformTweener(TweenManager manager)
        : base(manager, Vector3Ops.Instance)
    {
    }

    /// <summary>Sets the tween up as new: <paramref name="jumps"/> hops of <paramref name="height"/> on the way (none for 0).</summary>
    public void Rearm(Transform transform, TransformValue value, Vector3 end, float duration, float height = 0f, int jumps = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(jumps);
        Rearm(end, duration);
        _transform = transform;
        _value = value;
        _height = height;
        _jumps = jumps;
        Target = transform;
    }

    /// <summary>Lets go of the transform and callbacks, so a tween waiting in the pool keeps nothing alive.</summary>
    public void Release()
    {
        _transform = null;
        Target = null;
        UpdateCallback = null;
        CompleteCallback = null;
        KillCallback = null;
    }

    private protected override Vector3 GetValue() => _value switch
    {
        TransformValue.Position => _transform!.Position,
        TransformValue.LocalScale => _transform!.LocalScale,
        _ => new Vector3(0f, 0f, _transform!.LocalPosition.Z),
    };

    private protected override void SetValue(Vector3 value)
    {
        switch (_value)
        {
            case TransformValue.Position:
                _transform!.Position = value;
                break;
            case TransformValue.LocalScale:
                _transform!.LocalScale = value;
                break;
            default:
                _transform!.LocalPosition = _transform.LocalPosition with { Z = value.Z };
                break;
        }
    }

    private protected override Vector3 Interpolate(float t)
    {
        var position = Ops.Lerp(StartValue, EndValue, t);
        if (_jumps == 0)
            return position;
        var phase = Math.Clamp(t, 0f, 1f) * _jumps;
        var hop = phase - MathF.Floor(phase);
        position.Y += _height * 4f * hop * (1f - hop);
        return position;
    }
}

/// <summary>A turn of a transform's local rotation along the shortest arc, owned and reused by the manager as <see cref="ReusedTransformTweener"/> is.</summary>
internal sealed class ReusedRotationTweener : Tweener<Quaternion>
{
    private Transform? _transform;

    public ReusedRotationTweener(TweenManager manager)
        : base(manager, QuaternionOps.Instance)
    {
    }

    public void Rearm(Transform transform, Quaternion end, float duration)
    {
        Rearm(end, duration);
        _transform = transform;
        Target = transform;
    }

    public void Release()
    {
        _transform = null;
        Target = null;
        KillCallback = null;
    }

    private protected override Quaternion GetValue() => _transform!.LocalRotation;

    private protected override void SetValue(Quaternion value) => _transform!.LocalRotation = value;
}

/// <summary>A free value from one number to another, owned and reused by the manager as <see cref="ReusedTransformTweener"/> is.</summary>
internal sealed class ReusedValueTweener : Tweener<float>
{
    private float _from;
    private Action<float>? _onValue;

    public ReusedValueTweener(TweenManager manager)
        : base(manager, FloatOps.Instance)
    {
    }

    public void Rearm(float from, float to, float duration, Action<float> onValue, object? target)
    {
        Rearm(to, duration);
        _from = from;
        _onValue = onValue;
        Target = target;
    }

    public void Release()
    {
        _onValue = null;
        Target = null;
        KillCallback = null;
    }

    private protected override float GetValue() => _from;

    private protected override void SetValue(float value) => _onValue!(value);
}

/// <summary>A material's colour, owned and reused by the manager as <see cref="ReusedTransformTweener"/> is.</summary>
internal sealed class ReusedColorTweener : Tweener<Color>
{
    private Material? _material;

    public ReusedColorTweener(TweenManager manager)
        : base(manager, ColorOps.Instance)
    {
    }

    public void Rearm(Material material, Color end, float duration, object? target)
    {
        Rearm(end, duration);
        _material = material;
        Target = target;
    }

    public void Release()
    {
        _material = null;
        Target = null;
        KillCallback = null;
    }

    private protected override Color GetValue() => _material!.Color;

    private protected override void SetValue(Color value) => _material!.Color = value;
}
