using System.Numerics;
using ConvoyRush.Engine.Rendering;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Engine.Tweening;
using ConvoyRush.Game.Feel;
using ConvoyRush.Game.Gameplay.Formation;

namespace ConvoyRush.Game.Gameplay.Deposits;

/// <summary>
/// A bank beside the track that takes the formation's segments: each lands on the next free spot
/// and shrinks, a marker flies up and the fill rises; once full, the deposit moves out of the way.
/// </summary>
internal sealed class DepositBehaviour : Component
{
    public const float LandingDuration = 0.3f;
    public const float FullMoveDuration = 0.5f;
    public const int MarkerCount = 3;

    private int _currentSize;
    private int _bankLimit = 10;
    private Action<float>? _setFill;
    private readonly Action[] _hideMarker = new Action[MarkerCount];

    /// <summary>The parts held, one record per vehicle type.</summary>
    public List<DepositData> DepositData { get; } = [];

    /// <summary>Landing spots, used in order; at least <see cref="BankLimit"/> of them.</summary>
    public List<Transform> Points { get; } = [];

    public int BankLimit
    {
        get => _bankLimit;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            _bankLimit = value;
        }
    }

    /// <summary>Its first shape weight shows the fill, 0 to 100.</summary>
    public BlendShapes? Mesh { get; set; }

    /// <summary>Where the deposit moves once full.</summary>
    public Transform? FullTargetTransform { get; set; }

    /// <summary>The three flying markers, used in turn.</summary>
    public List<SceneObject> TmpTansform { get; } = [];

    public Transform? TmpStart { get; set; }
    public Transform? TmpTarget { get; set; }

    /// <summary>Uniform scale of a deposited part.</summary>
    public float targetScale = 0.6f;

    /// <summary>The current fill weight.</summary>
    public float i;

    public bool IsFull => GetTotalCount() >= _bankLimit;

    protected override void Awake()
    {
        _setFill = SetFill;
        for (var k = 0; k < MarkerCount; k++)
        {
            var marker = k;
            _hideMarker[k] = () => TmpTansform[marker].SetActive(false);
        }
        DepositData.Clear();
        foreach (var type in Enum.GetValues<VehicleTypes>())
            DepositData.Add(new DepositData(type));
    }

    protected override void Update() => _currentSize = GetTotalCount();

    public int GetTotalCount()
    {
        var total = 0;
        foreach (var data in DepositData)
            total += data.Count;
        return total;
    }

    /// <summary>Takes in a part the formation has let go.</summary>
    public void AddNewPart(VehiclePartBehaviour part)
    {
        var n = GetTotalCount();
        part.Transform.MoveTo(Points[n].Position, LandingDuration).SetRecyclable();
        part.Transform.ScaleTo(targetScale, LandingDuration).SetRecyclable();
        foreach (var data in DepositData)
        {
            if (data.Type == part.Type)
                data.Count++;
        }

        var fill = (float)(_currentSize * 100 / _bankLimit);
        World.Tweens.Value(i, fill, LandingDuration, _setFill!).SetTarget(this).SetRecyclable();

        var k = GetTotalCount() % MarkerCount;
        var marker = TmpTansform[k];
        if (TmpStart is not null)
            marker.Transform.Position = TmpStart.Position;
        marker.SetActive(true);
        // The flight that ends hides its own marker. Hiding the one at the count when it ends would
        // leave markers shown whenever parts arrive faster than a flight lasts, as they do in play.
        if (TmpTarget is not null)
            marker.Transform.MoveTo(TmpTarget.Position, LandingDuration).OnComplete(_hideMarker[k]).SetRecyclable();

        var full = GetTotalCount() >= _bankLimit;
        GameAudio.Play(full ? GameSound.DepositFull : GameSound.Deposit);
        if (full && FullTargetTransform is not null)
            Transform.MoveTo(FullTargetTransform.Position, FullMoveDuration).SetEase(Ease.InSine).SetRecyclable();
    }

    private void SetFill(float value)
    {
        i = value;
        if (Mesh is not null)
            Mesh.SetBlendShapeWeight(0, value);
    }
}
