using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Engine.Rendering;

/// <summary>
/// Sits on the object of a real <see cref="Camera"/> and drives it from the live
/// <see cref="VirtualCamera"/>. When another shot becomes live the brain blends position, rotation and
/// field of view from the previous shot (still moving with its targets) to the new one over the
/// blend's duration. A switch in the middle of a blend starts the new blend from the view as it was at
/// that moment. Runs after every late hook, so it sees where the targets ended up this frame.
/// </summary>
public sealed class CameraBrain : Component
{
    private VirtualCamera? _live;
    private VirtualCamera? _from;
    private CameraPose _fromSnapshot;
    private bool _fromIsSnapshot;
    private CameraBlend _blend;
    private float _elapsed;
    private bool _blending;
    private bool _hasPose;

    public CameraBlend DefaultBlend { get; set; } = CameraBlend.Default;

    /// <summary>When true, blends run on real time, so they go on while the game is paused.</summary>
    public bool IgnoreTimeScale { get; set; }

    /// <summary>The shot the brain is showing or blending to.</summary>
    public VirtualCamera? LiveCamera => _live;

    public bool IsBlending => _blending;

    /// <summary>The view written to the camera at the last step.</summary>
    public CameraPose Output { get; private set; }

    protected internal override void OnEnable() => World.Render.Brains.Add(this);

    protected internal override void OnDisable() => World.Render.Brains.Remove(this);

    /// <summary>Picks the live shot, advances the blend and moves the camera; called once a frame after the late hooks.</summary>
    internal void Step()
    {
        var next = World.Render.FindLiveVirtualCamera();
        var delta = IgnoreTimeScale ? World.Time.UnscaledDeltaTime : World.Time.FrameDeltaTime;
        if (next != _live)
            SwitchTo(next);
        else if (_blending)
            _elapsed += delta;

        if (_live is null)
            return;
        var target = _live.Pose;
        CameraPose pose;
        if (_blending)
        {
            var weight = _blend.Weight(_elapsed);
            if (weight >= 1f)
            {
                _blending = false;
                _from = null;
                pose = target;
            }
            else
                pose = CameraPose.Lerp(FromPose(), target, weight);
        }
        else
            pose = target;
        Apply(pose);
    }

    private void SwitchTo(VirtualCamera? next)
    {
        var previous = _live;
        _live = next;
        if (next is null)
        {
            _blending = false;
            _from = null;
            return;
        }
        var blend = next.BlendIn ?? DefaultBlend;
        if (!_hasPose || blend.Weight(0f) >= 1f)
        {
            _blending = false;
            _from = null;
            return;
        }
        // Blending away from a shot that is still switched on follows it; otherwise start from the view as it is now.
        if (!_blending && previous is { IsActiveAndEnabled: true })
        {
            _from = previous;
            _fromSnapshot = Output;
            _fromIsSnapshot = false;
        }
        else
        {
            _fromSnapshot = Output;
            _fromIsSnapshot = true;
            _from = null;
        }
        _blend = blend;
        _elapsed = 0f;
        _blending = true;
    }

    private CameraPose FromPose()
    {
        // Remember the last pose of a followed shot in case it is destroyed before the blend ends.
        if (!_fromIsSnapshot && _from is { IsDestroyed: false })
            _fromSnapshot = _from.Pose;
        return _fromSnapshot;
    }

    private void Apply(CameraPose pose)
    {
        Output = pose;
        _hasPose = true;
        Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        if (SceneObject.GetComponent<Camera>() is { } camera)
            camera.FieldOfView = pose.FieldOfView;
    }
}
