using System.Numerics;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Engine.Tweening;
using ConvoyRush.Game.Gameplay.Finish;

namespace ConvoyRush.Game.Gameplay.Movement;

/// <summary>
/// Drives the formation forward while a finger is down, steers its root control sideways from the
/// scaled drag steps within a corridor, and at the finish slides the formation onto the finish.
/// </summary>
internal sealed class MovementController : Component
{
    private Transform? _transform;
    private bool _finished;
    private bool _subscribed;
    private Action<Vector3, Vector3>? _moveHeadTarget;
    private Action? _unSubToInputs;
    private Action? _finishSendFinishPos;
    private readonly Action _arrivedAtFinish;

    /// <summary>The steering holder moved sideways: the formation's root control.</summary>
    public Transform? VehiclePartsTransform { get; set; }

    /// <summary>The holder's local X stays within ±this.</summary>
    public float MoveRange { get; set; } = 8f;

    /// <summary>Local X units per full screen width of drag.</summary>
    public float InputSensitivity { get; set; } = 22f;

    /// <summary>Forward speed in units per second.</summary>
    public float Speed { get; set; } = 20f;

    public bool IsFinished => _finished;

    public MovementController() => _arrivedAtFinish = ArrivedAtFinish;

    protected override void Start()
    {
        _transform = Transform;
        _moveHeadTarget = MoveHeadTarget;
        _unSubToInputs = UnSubToInputs;
        SubToInputs();
    }

    protected override void OnDisable() => UnSubToInputs();

    public void SubToInputs()
    {
        if (InputController.Instance is { } input)
            input.InputType = InputType.ScaledScreenSpace;
        if (_subscribed)
            return;
        _moveHeadTarget ??= MoveHeadTarget;
        InputController.ScaledDragging += _moveHeadTarget;
        _subscribed = true;
    }

    public void UnSubToInputs()
    {
        if (!_subscribed)
            return;
        InputController.ScaledDragging -= _moveHeadTarget;
        _subscribed = false;
    }

    protected override void Update()
    {
        if (_finished || !InputController.IsPressed)
            return;
        _transform!.Position += _transform.Forward * (Speed * World.Time.DeltaTime);
    }

    private void MoveHeadTarget(Vector3 position, Vector3 delta)
    {
        if (VehiclePartsTransform is not { } holder)
            return;
        var dx = InputSensitivity * delta.X;
        var local = holder.LocalPosition;
        var x = local.X + dx;
        if (x < -MoveRange)
            local.X = -MoveRange;
        else if (x > MoveRange)
            local.X = MoveRange;
        else
            local.X += dx;
        holder.LocalPosition = local;
    }

    /// <summary>
    /// Stops driving and slides the formation onto <paramref name="finish"/> at 50 units per second,
    /// re-laying the column out on every step; on arrival steering stays live for 2 more seconds.
    /// </summary>
    public void FinishMove(FinishController finish, Action finishSendFinishPos, Action placeParts)
    {
        _finished = true;
        _finishSendFinishPos = finishSendFinishPos;
        Transform.MoveTo(finish.Transform.Position, 50f).SetSpeedBased().SetEase(Ease.OutCubic)
            .OnUpdate(placeParts).OnComplete(_arrivedAtFinish).SetRecyclable();
    }

    private void ArrivedAtFinish()
    {
        World.Tweens.DelayedCall(2f, _unSubToInputs!, ignoreTimeScale: true).SetTarget(this).SetRecyclable();
        _finishSendFinishPos?.Invoke();
    }
}
