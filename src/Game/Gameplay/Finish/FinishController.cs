using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Rendering;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Engine.Tweening;
using ConvoyRush.Game.Feel;
using ConvoyRush.Studio.Foundation;

namespace ConvoyRush.Game.Gameplay.Finish;

/// <summary>
/// The finish strip of "X" multiplier segments and its sequence: the segment the column reaches
/// flashes, the view glides along the strip to the column's tip, and two seconds after the glide
/// the level is reported finished.
/// </summary>
internal sealed class FinishController : Component
{
    public const float FlashDuration = 0.5f;
    public const float GlideSpeed = 35f;
    public const float ReportDelay = 2f;

    private readonly List<FinishSegment> _finishSegments = [];
    private MeshRenderer? _flashedFloor;
    private readonly Action _scheduleReport;
    private readonly Action _glideStep;
    private Action? _placeParts;
    private int _stepsSounded;
    private Color[] _floorColors = [Color.White];
    private float _segmentOffset = 10f;
    private int _startSegmentCount = 20;

    public FinishController()
    {
        _scheduleReport = ScheduleReport;
        _glideStep = GlideStep;
    }

    /// <summary>The finish sequence is over: the level is won.</summary>
    public static event Action? LevelFinishReached
    {
        add => S.LevelFinishReached.Add(value);
        remove => S.LevelFinishReached.Remove(value);
    }

    public string FinishSegmentTemplate { get; set; } = "FinishSegment";

    /// <summary>Floor colours used in turn; at least one.</summary>
    public IReadOnlyList<Color> FloorColors
    {
        get => _floorColors;
        set
        {
            if (value.Count == 0)
                throw new ArgumentException("The finish strip needs at least one floor colour.", nameof(value));
            _floorColors = [.. value];
        }
    }

    /// <summary>Length of one segment along the strip.</summary>
    public float SegmentOffset
    {
        get => _segmentOffset;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _segmentOffset = value;
        }
    }

    public int StartSegmentCount
    {
        get => _startSegmentCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 0);
            _startSegmentCount = value;
        }
    }

    public Color FlashColor { get; set; } = Color.White;

    /// <summary>The finish view's target, moved along its local Z.</summary>
    public Transform? CamTarget { get; set; }

    public SceneObject? PlayerCam { get; set; }
    public SceneObject? FinalCam { get; set; }

    public IReadOnlyList<FinishSegment> FinishSegments => _finishSegments;

    /// <summary>The segment that flashes, once the column has reached the finish; -1 before.</summary>
    public int FlashedIndex { get; private set; } = -1;

    protected override void Start()
    {
        _finishSegments.Clear();
        for (var j = 0; j < _startSegmentCount; j++)
            BuildSegment(j);
    }

    protected override void OnDisable()
    {
        if (_flashedFloor is { } floor)
            World.Tweens.Kill(floor);
        _flashedFloor = null;
    }

    private void BuildSegment(int j)
    {
        var obj = World.Instantiate(FinishSegmentTemplate, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, Transform);
        obj.Transform.LocalPosition = new System.Numerics.Vector3(0f, 0f, _segmentOffset * j);
        var segment = obj.GetComponent<FinishSegment>()
            ?? throw new InvalidOperationException($"Template '{FinishSegmentTemplate}' has no {nameof(FinishSegment)}.");
        if (segment.MultiplyText is { } label)
            label.Text = FinishStrip.LabelOf(j);
        if (segment.FloorRenderer is { } floor)
            floor.Material.Color = _floorColors[j % _floorColors.Length];
        _finishSegments.Add(segment);
    }

    /// <summary>
    /// The column has arrived with length <paramref name="lenght"/> (from its root along its local Z):
    /// extends the strip to reach it, flashes the reached segment and glides the finish view there,
    /// re-laying the column out on every step.
    /// </summary>
    public void PlayerOnFinish(float lenght, Action placeParts)
    {
        var index = FinishStrip.IndexFor(lenght, _segmentOffset);
        if (_finishSegments.Count <= index)
        {
            for (var j = _startSegmentCount; j <= index; j++)
                BuildSegment(j);
        }
        FlashedIndex = index;
        var floor = _finishSegments[index].FloorRenderer;
        if (floor is not null)
        {
            // The flash is the only tween on the floor renderer, so the renderer names it for a kill.
            floor.ColorTo(FlashColor, FlashDuration).SetLoops(-1, LoopType.Yoyo).SetRecyclable();
            _flashedFloor = floor;
        }
        if (CamTarget is { } target)
        {
            _placeParts = placeParts;
            _stepsSounded = 0;
            target.LocalMoveZTo(lenght, GlideSpeed).SetSpeedBased().SetEase(Ease.Linear)
                .OnUpdate(_glideStep).OnComplete(_scheduleReport).SetRecyclable();
        }
        else
            ScheduleReport();
        PlayerCam?.SetActive(false);
        FinalCam?.SetActive(true);
    }

    /// <summary>One step of the glide: the column is laid out again, and each multiplier passed sounds, a little higher than the last.</summary>
    private void GlideStep()
    {
        _placeParts?.Invoke();
        if (CamTarget is not { } target)
            return;
        var reached = FinishStrip.IndexFor(target.LocalPosition.Z, _segmentOffset) + 1;
        if (reached <= _stepsSounded)
            return;
        _stepsSounded = reached;
        GameAudio.Play(GameSound.FinishStep, MathF.Min(2f, 1f + 0.06f * reached));
    }

    private void ScheduleReport()
    {
        CameraShake.Kick();
        World.Tweens.DelayedCall(ReportDelay, RaiseLevelFinishReached, ignoreTimeScale: true).SetTarget(this).SetRecyclable();
    }

    private static void RaiseLevelFinishReached() => S.LevelFinishReached.Handlers?.Invoke();

    private static State S => ZolRuntime.State<State>();

    private sealed class State
    {
        public readonly RuntimeEvent<Action> LevelFinishReached = new();
    }
}
