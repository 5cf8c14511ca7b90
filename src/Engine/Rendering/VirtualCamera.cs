using System.Numerics;
using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Engine.Rendering;

/// <summary>
/// One shot of the camera rig. The live shot is the enabled virtual camera with the highest
/// <see cref="Priority"/>; among equals, the one switched on last. The <see cref="CameraBrain"/> on the
/// real camera blends to whichever shot becomes live. Switching a shot off hands over to the next.
/// </summary>
public sealed class VirtualCamera : Component
{
    private float _fieldOfView = 60f;

    public int Priority { get; set; } = 10;

    /// <summary>When set, the shot sits at this target's position plus <see cref="FollowOffset"/>; else at its own transform.</summary>
    public Transform? Follow { get; set; }

    /// <summary>World-space offset from <see cref="Follow"/>.</summary>
    public Vector3 FollowOffset { get; set; }

    /// <summary>When set, the shot turns to face this target's position (plus <see cref="LookAtOffset"/>); else it keeps its own rotation.</summary>
    public Transform? LookAt { get; set; }

    public Vector3 LookAtOffset { get; set; }

    public float FieldOfView
    {
        get => _fieldOfView;
        set
        {
            if (!(value > 0f && value < 180f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The field of view must lie between 0 and 180 degrees.");
            _fieldOfView = value;
        }
    }

    /// <summary>Blend used when the rig blends into this shot; null uses the brain's default.</summary>
    public CameraBlend? BlendIn { get; set; }

    /// <summary>Order in which shots were switched on, to break priority ties.</summary>
    internal long ActivationOrder { get; private set; }

    /// <summary>The shot as it is this frame, after following and aiming at its targets.</summary>
    public CameraPose Pose
    {
        get
        {
            var position = Follow is { SceneObject.IsDestroyed: false } follow ? follow.Position + FollowOffset : Transform.Position;
            var rotation = Transform.Rotation;
            if (LookAt is { SceneObject.IsDestroyed: false } lookAt)
            {
                var direction = lookAt.Position + LookAtOffset - position;
                if (direction.LengthSquared() > 1e-10f)
                    rotation = LookRotation(Vector3.Normalize(direction));
            }
            return new CameraPose(position, rotation, _fieldOfView);
        }
    }

    /// <summary>The rotation whose forward (+Z) is <paramref name="forward"/> with Y as up as far as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward)
    {
        var up = MathF.Abs(Vector3.Dot(forward, Vector3.UnitY)) > 0.9999f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        var trueUp = Vector3.Cross(forward, right);
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            trueUp.X, trueUp.Y, trueUp.Z, 0f,
            forward.X, forward.Y, forward.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    protected internal override void OnEnable()
    {
        ActivationOrder = World.Render.NextActivationOrder();
        World.Render.VirtualCameras.Add(this);
    }

    protected internal override void OnDisable() => World.Render.VirtualCameras.Remove(this);
}
