using System.Collections;
using System.Globalization;
using System.Numerics;
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Routines;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Game.Feel;
using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Flow.Player;
using ConvoyRush.Studio.Foundation;

namespace ConvoyRush.Game.Screens.Upgrades;

/// <summary>
/// One upgrade on the upgrade panel: shows the upgrade's stored level and its price, buys one level
/// per press while the player has more coins than the price, and stops at
/// <see cref="GameConfig.MaxUpgradeLevel"/>, where it shows "MAX" and stays disabled.
/// </summary>
public sealed class UpgradeButtonElement : Component
{
    /// <summary>Every level of both upgrades costs the same.</summary>
    public const int Price = 100;

    private const float GlowStep = 0.05f;
    private const float GlowDuration = 1f;
    private const float GlowDegreesPerStep = 20f / GlowStep;

    private readonly WaitSeconds _glowWait = new(GlowStep);
    private Button? _button;
    private Text? _level;
    private Text? _cost;
    private RectTransform? _glow;
    private Routine? _glowRoutine;
    private UpgradeTypes _type;
    private bool _maxed;
    private Action? _onClick;

    /// <summary>The two upgrades on sale.</summary>
    public enum UpgradeTypes
    {
        Vehicle = 0,
        Income = 1,
    }

    /// <summary>Raised after every purchase with the button's type.</summary>
    public static event Action<UpgradeTypes>? Upgraded
    {
        add => S.Upgraded.Add(value);
        remove => S.Upgraded.Remove(value);
    }

    /// <summary>The press target; its clicks call <see cref="OnButtonClick"/>.</summary>
    public Button? Button
    {
        get => _button;
        set
        {
            if (_button == value)
                return;
            if (_button is not null && _onClick is not null)
                _button.OnClick.RemoveListener(_onClick);
            _button = value;
            if (_button is not null)
            {
                _onClick ??= OnButtonClick;
                _button.OnClick.AddListener(_onClick);
            }
        }
    }

    /// <summary>Shows "LEVEL " and the upgrade's level.</summary>
    public Text? LevelText
    {
        get => _level;
        set => _level = value;
    }

    /// <summary>Shows the price, or "MAX".</summary>
    public Text? CostText
    {
        get => _cost;
        set => _cost = value;
    }

    /// <summary>The glow that spins for a second after a purchase; hidden otherwise.</summary>
    public RectTransform? Glow
    {
        get => _glow;
        set => _glow = value;
    }

    /// <summary>Which upgrade this button sells.</summary>
    public UpgradeTypes Type
    {
        get => _type;
        set => _type = value;
    }

    /// <summary>
    /// The price of one level, set when the component starts. It holds the price from the outset too,
    /// so a press that comes in before the first start can never buy a level for nothing.
    /// </summary>
    public int Cost { get; private set; } = Price;

    /// <summary>True once the upgrade reached the cap; it stays set for the component's lifetime.</summary>
    public bool IsMaxed => _maxed;

    private int UpgradeLevel
    {
        get => _type switch
        {
            UpgradeTypes.Vehicle => PlayerData.Instance.VehicleLevel,
            UpgradeTypes.Income => PlayerData.Instance.IncomeLevel,
            _ => throw new InvalidOperationException("Unknown upgrade type: " + (int)_type),
        };
        set
        {
            switch (_type)
            {
                case UpgradeTypes.Vehicle:
                    PlayerData.Instance.VehicleLevel = value;
                    break;
                case UpgradeTypes.Income:
                    PlayerData.Instance.IncomeLevel = value;
                    break;
            }
        }
    }

    protected override void Start() => Cost = Price;

    protected override void OnEnable()
    {
        UpdateUI();
        _glow?.SceneObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        // Switching only this component off leaves its routines running, so the glow is ended here.
        StopAllRoutines();
        _glow?.SceneObject.SetActive(false);
    }

    protected override void OnDestroy() => Button = null;

    protected override void Update()
    {
        if (!_maxed && _button is not null)
            _button.Interactable = PlayerData.Instance.CurrencyAmount > Cost;
    }

    /// <summary>Refreshes the level and price texts and the maxed state.</summary>
    public void UpdateUI()
    {
        var level = UpgradeLevel;
        if (_level is not null)
            _level.Content = "LEVEL " + level.ToString(CultureInfo.InvariantCulture);
        if (level < GameConfig.MaxUpgradeLevel)
        {
            if (_cost is not null)
                _cost.Content = Price.ToString(CultureInfo.InvariantCulture);
            return;
        }
        _maxed = true;
        if (_button is not null)
            _button.Interactable = false;
        if (_cost is not null)
            _cost.Content = "MAX";
    }

    /// <summary>Buys one level when the player has at least the price.</summary>
    public void OnButtonClick()
    {
        var data = PlayerData.Instance;
        if (data.CurrencyAmount < Cost)
            return;
        data.CurrencyAmount -= Cost;
        UpgradeLevel += 1;
        GameAudio.Play(GameSound.UpgradeBought);
        S.Upgraded.Handlers?.Invoke(_type);
        UpdateUI();
        // A purchase during the spin starts it over, so the glow stays for a full second after the last one.
        StopRoutine(_glowRoutine);
        _glowRoutine = StartRoutine(SpinGlow());
    }

    private IEnumerator SpinGlow()
    {
        if (_glow is null)
            yield break;
        _glow.SceneObject.SetActive(true);
        var glow = _glow.Transform;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, GlowDegreesPerStep * MathUtil.Deg2Rad);
        for (var timer = 0f; timer < GlowDuration; timer += GlowStep)
        {
            glow.LocalRotation *= turn;
            yield return _glowWait;
        }
        _glow.SceneObject.SetActive(false);
    }

    private static State S => ZolRuntime.State<State>();

    private sealed class State
    {
        public readonly RuntimeEvent<Action<UpgradeTypes>> Upgraded = new();
    }
}
