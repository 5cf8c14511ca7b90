using System.Collections;
using System.Globalization;
using System.Numerics;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Routines;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Game.Flow;

namespace ConvoyRush.Game.Screens.Upgrades;

/// <summary>
/// Sells one level of an upgrade per press for a fixed price, shows the upgrade's level and price
/// (or "MAX" at the cap), and announces every purchase.
/// </summary>
public sealed class UpgradeButtonElement : Component
{
    public const int Price = 100;
    public const float GlowStep = 0.05f;
    public const float GlowDuration = 1.0f;

    private static readonly WaitSeconds GlowWait = new(GlowStep);
    private static readonly Lock UpgradedLock = new();
    private static Action<UpgradeTypes>? _upgraded;

    private bool _maxed;
    private Action? _onButtonClick;
    private Routine? _glowRoutine;

    public enum UpgradeTypes
    {
        Vehicle = 0,
        Income = 1,
    }

    /// <summary>Raised after every purchase with the button's upgrade type.</summary>
    public static event Action<UpgradeTypes>? Upgraded
    {
        add
        {
            lock (UpgradedLock)
                _upgraded += value;
        }
        remove
        {
            lock (UpgradedLock)
                _upgraded -= value;
        }
    }

    public Button? Button { get; set; }

    /// <summary>Shows "LEVEL " and the upgrade's level.</summary>
    public Text? LevelText { get; set; }

    /// <summary>Shows the price, or "MAX".</summary>
    public Text? CostText { get; set; }

    /// <summary>Spins for a second after a purchase.</summary>
    public RectTransform? Glow { get; set; }

    public UpgradeTypes Type { get; set; }

    /// <summary>The price of one level.</summary>
    public int cost;

    public bool IsMaxed => _maxed;

    private int UpgradeLevel
    {
        get => Type switch
        {
            UpgradeTypes.Vehicle => PlayerData.Instance.VehicleLevel,
            UpgradeTypes.Income => PlayerData.Instance.IncomeLevel,
            _ => throw new InvalidOperationException($"Unknown upgrade type {(int)Type}."),
        };
        set
        {
            if (Type == UpgradeTypes.Vehicle)
                PlayerData.Instance.VehicleLevel = value;
            else if (Type == UpgradeTypes.Income)
                PlayerData.Instance.IncomeLevel = value;
        }
    }

    protected override void Awake()
    {
        _onButtonClick = OnButtonClick;
        Button?.OnClick.AddListener(_onButtonClick);
    }

    protected override void Start() => cost = Price;

    protected override void OnEnable()
    {
        UpdateUI();
        Glow?.SceneObject.SetActive(false);
    }

    protected override void OnDisable() => Glow?.SceneObject.SetActive(false);

    protected override void OnDestroy()
    {
        if (_onButtonClick is not null)
            Button?.OnClick.RemoveListener(_onButtonClick);
    }

    protected override void Update()
    {
        if (!_maxed && Button is not null)
            Button.Interactable = PlayerData.Instance.CurrencyAmount > cost;
    }

    public void UpdateUI()
    {
        var level = UpgradeLevel;
        if (LevelText is not null)
            LevelText.Content = "LEVEL " + level.ToString(CultureInfo.InvariantCulture);
        if (level < GameConfig.MaxUpgradeLevel)
        {
            if (CostText is not null)
                CostText.Content = Price.ToString(CultureInfo.InvariantCulture);
            return;
        }
        _maxed = true;
        if (Button is not null)
            Button.Interactable = false;
        if (CostText is not null)
            CostText.Content = "MAX";
    }

    public void OnButtonClick()
    {
        var data = PlayerData.Instance;
        if (data.CurrencyAmount < cost)
            return;
        data.CurrencyAmount -= cost;
        UpgradeLevel += 1;
        _upgraded?.Invoke(Type);
        UpdateUI();
        StopRoutine(_glowRoutine);
        _glowRoutine = StartRoutine(GlowRoutine());
    }

    private IEnumerator GlowRoutine()
    {
        if (Glow is not { } glow)
            yield break;
        glow.SceneObject.SetActive(true);
        var timer = 0f;
        while (timer < GlowDuration)
        {
            glow.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 20f / GlowStep * (MathF.PI / 180f));
            timer += GlowStep;
            yield return GlowWait;
        }
        glow.SceneObject.SetActive(false);
    }

    internal static void ResetForTests()
    {
        lock (UpgradedLock)
            _upgraded = null;
    }
}
