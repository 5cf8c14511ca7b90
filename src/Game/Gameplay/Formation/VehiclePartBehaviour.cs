using ConvoyRush.Engine.Rendering;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Game.Gameplay.Collisions;

namespace ConvoyRush.Game.Gameplay.Formation;

/// <summary>
/// Layout of one segment of the column (and of the root control it hangs from): its spacing, the
/// segment behind it that it follows sideways, and the two bend sensors at its ends.
/// </summary>
internal sealed class VehiclePartBehaviour : Component
{
    private float _velocity;

    /// <summary>The segment behind this one (towards the root), which this one follows.</summary>
    public Transform? ConnectedPartBack { get; set; }

    public bool IsConnected { get; set; }

    public DeformationSensor? FrontSensor { get; set; }
    public DeformationSensor? BackSensor { get; set; }

    /// <summary>Distance from the origin back to the rear joint.</summary>
    public float OffsetBack { get; set; } = 1f;

    /// <summary>Distance from the origin forward to the front joint.</summary>
    public float OffsetFront { get; set; } = 1f;

    public VehicleTypes Type { get; set; }

    public CollisionBehaviour? CollisionBehaviour { get; private set; }

    protected override void Awake()
    {
        CollisionBehaviour = GetComponent<CollisionBehaviour>();
        ShowSensors(IsConnected);
    }

    /// <summary>
    /// Places this segment directly ahead of <paramref name="lastTransform"/>, <paramref name="lastBackOffset"/>
    /// (the previous segment's front offset) plus this one's back offset along its forward direction,
    /// keeping this segment's own sideways position, and connects it to the previous one.
    /// </summary>
    public void SetupPart(float lastBackOffset, VehiclePartBehaviour lastTransform)
    {
        var last = lastTransform.Transform;
        var distance = OffsetBack + lastBackOffset;
        var target = last.LocalPosition + last.Forward * distance;
        target.X = Transform.Position.X;
        Transform.LocalPosition = target;
        ConnectedPartBack = last;
        IsConnected = true;
        ShowSensors(true);
    }

    /// <summary>One smoothing step of the local X towards the segment behind.</summary>
    public void UpdatePos(float smoothTime)
    {
        if (!IsConnected || ConnectedPartBack is null)
            return;
        var position = Transform.LocalPosition;
        position.X = CriticalDamping.Step(position.X, ConnectedPartBack.LocalPosition.X, ref _velocity, smoothTime, World.Time.DeltaTime);
        Transform.LocalPosition = position;
    }

    /// <summary>Leaves the column: no segment to follow any more.</summary>
    public void Disconnect()
    {
        ConnectedPartBack = null;
        IsConnected = false;
        ShowSensors(false);
    }

    /// <summary>The bend collars belong to the column; a part lying loose or deposited shows none.</summary>
    private void ShowSensors(bool shown)
    {
        if (FrontSensor is not null)
            FrontSensor.Enabled = shown;
        if (BackSensor is not null)
            BackSensor.Enabled = shown;
    }

    protected override void Update()
    {
        if (!IsConnected || ConnectedPartBack is null || BackSensor is null)
            return;
        // The rear end leans towards the segment behind, so the mesh bends around the sway.
        var direction = BackSensor.MotionDirection;
        direction.X = ConnectedPartBack.LocalPosition.X - Transform.LocalPosition.X;
        BackSensor.MotionDirection = direction;
    }
}
