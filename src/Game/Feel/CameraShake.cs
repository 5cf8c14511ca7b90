using System.Numerics;
using ConvoyRush.Engine.Rendering;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Game.Flow.Player;
using ConvoyRush.Studio.Foundation;

namespace ConvoyRush.Game.Feel;

/// <summary>
/// The desktop's stand-in for a phone's buzz: a short shake of the drawn view on a hit and a small
/// kick when a gate or the finish pays out. It moves only what is drawn (<see cref="Camera.ViewOffset"/>),
/// follows the stored vibration switch (<see cref="PlayerData.Vibration"/>), is switched off in creative capture mode, and its wobble is a sum of sines, so it draws no random number.
/// </summary>
internal sealed class CameraShake : Component
{
    public const float HitDuration = 0.25f;
    public const float HitAmplitude = 0.3f;
    public const float KickDuration = 0.18f;
    public const float KickAmplitude = 0.15f;

    private Camera? _camera;
    private float _hitLeft;
    private float _kickLeft;
    private float _time;

    private static CameraShake? Current
    {
        get => S.Shake;
        set => S.Shake = value;
    }

    /// <summary>The offset drawn this frame.</summary>
    public Vector3 Offset { get; private set; }

    /// <summary>A hit: the view shakes for a moment.</summary>
    public static void Hit()
    {
        if (Current is { IsActiveAndEnabled: true } shake && PlayerData.Instance.Vibration)
            shake._hitLeft = HitDuration;
    }

    /// <summary>A payout: the view bumps once.</summary>
    public static void Kick()
    {
        if (Current is { IsActiveAndEnabled: true } shake && PlayerData.Instance.Vibration)
            shake._kickLeft = KickDuration;
    }

    protected override void Awake()
    {
        _camera = GetComponent<Camera>();
        Current = this;
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy()
    {
        if (Current == this)
            Current = null;
    }

    protected override void Update()
    {
        if (_hitLeft <= 0f && _kickLeft <= 0f)
        {
            if (Offset != Vector3.Zero)
                Stop();
            return;
        }
        var delta = World.Time.UnscaledDeltaTime;
        _time += delta;
        _hitLeft = MathF.Max(0f, _hitLeft - delta);
        _kickLeft = MathF.Max(0f, _kickLeft - delta);
        var hit = HitAmplitude * (_hitLeft / HitDuration);
        var kick = KickAmplitude * MathF.Sin(MathF.PI * (1f - _kickLeft / KickDuration)) * (_kickLeft > 0f ? 1f : 0f);
        Offset = new Vector3(
            hit * MathF.Sin(_time * 73f),
            hit * MathF.Sin(_time * 91f + 1.3f) + kick,
            -kick * 0.5f);
        if (_camera is not null)
            _camera.ViewOffset = Offset;
    }

    private void Stop()
    {
        _hitLeft = 0f;
        _kickLeft = 0f;
        Offset = Vector3.Zero;
        if (_camera is not null)
            _camera.ViewOffset = Vector3.Zero;
    }

    private static State S => ZolRuntime.State<State>();

    private sealed class State
    {
        public CameraShake? Shake;
    }
}
