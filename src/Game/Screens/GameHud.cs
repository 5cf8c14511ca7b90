using System.Globalization;
using System.Numerics;
using ConvoyRush.Engine;
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Gameplay.Movement;
using ConvoyRush.Game.Screens.Tutorials;
using ConvoyRush.Game.Screens.Upgrades;

namespace ConvoyRush.Game.Screens;

/// <summary>
/// The interface of the level scene: the full-screen input catcher, the swipe-to-start hint, the
/// coin and level display, the upgrade buttons shown from level start until the player starts, and
/// the curtain above everything.
/// </summary>
public sealed class GameHud : Component
{
    private Action? _onStarted;
    private Action? _onTutorialCompleted;
    private int _shownCoins = -1;

    public Text? CoinText { get; set; }
    public Text? LevelText { get; set; }
    public SceneObject? UpgradePanel { get; set; }

    /// <summary>The level number shown, from 1.</summary>
    public int LevelNumber { get; set; } = 1;

    protected override void Awake()
    {
        _onStarted = () =>
        {
            UpgradePanel?.SetActive(true);
            if (LevelText is not null)
                LevelText.Content = "LEVEL " + LevelNumber.ToString(CultureInfo.InvariantCulture);
        };
        _onTutorialCompleted = () => UpgradePanel?.SetActive(false);
    }

    protected override void OnEnable()
    {
        LevelBehaviour.Started += _onStarted;
        LevelBehaviour.TutorialCompleted += _onTutorialCompleted;
    }

    protected override void OnDisable()
    {
        LevelBehaviour.Started -= _onStarted;
        LevelBehaviour.TutorialCompleted -= _onTutorialCompleted;
    }

    protected override void Update()
    {
        var coins = PlayerData.Instance.CurrencyAmount;
        if (coins == _shownCoins || CoinText is null)
            return;
        _shownCoins = coins;
        CoinText.Content = coins.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Builds the whole interface of the level scene.</summary>
    public static GameHud Build(World world)
    {
        var canvas = world.CreateCanvas("GameCanvas", sortingOrder: 0);
        var root = canvas.RectTransform;

        var input = root.CreateElement("Input", r => r.Stretch());
        var catcher = input.CreateElement("RaycastCatcher", r => r.Stretch()).Panel(Color.Clear, raycastTarget: true);
        input.Add<InputController>(c => c.RaycastCatcher = catcher);

        var hud = root.CreateElement("Hud", r => r.Stretch()).Add<GameHud>();
        var top = new Vector2(0.5f, 1f);
        var coinBar = root.Element("CoinBar", new Vector2(1f, 1f), new Vector2(-200f, -90f), new Vector2(300f, 96f));
        coinBar.Panel(new Color(0f, 0f, 0f, 0.45f), 48f);
        coinBar.Element("Coin", new Vector2(0f, 0.5f), new Vector2(50f, 0f), new Vector2(64f, 64f)).Panel(Palette("#FFD166"), 32f);
        hud.CoinText = coinBar.Label("Amount", "0", 48f, Color.White, new Vector2(0.5f, 0.5f), new Vector2(30f, 0f), new Vector2(200f, 80f));
        hud.LevelText = root.Label("Level", "LEVEL 1", 64f, Color.White, top, new Vector2(0f, -90f), new Vector2(600f, 100f));

        hud.UpgradePanel = BuildUpgradePanel(root);
        BuildSwipeHint(root);
        BuildCurtain(world);
        return hud;
    }

    private static SceneObject BuildUpgradePanel(RectTransform root)
    {
        var panel = root.Element("UpgradePanel", new Vector2(0.5f, 0f), new Vector2(0f, 260f), new Vector2(900f, 300f));
        UpgradeButton(panel, "VehicleUpgrade", "MORE BIKES", UpgradeButtonElement.UpgradeTypes.Vehicle, new Vector2(-225f, 0f), Palette("#3A86FF"));
        UpgradeButton(panel, "IncomeUpgrade", "INCOME", UpgradeButtonElement.UpgradeTypes.Income, new Vector2(225f, 0f), Palette("#2A9D8F"));
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    private static void UpgradeButton(RectTransform panel, string name, string title, UpgradeButtonElement.UpgradeTypes type, Vector2 position, Color color)
    {
        var rect = panel.Element(name, new Vector2(0.5f, 0.5f), position, new Vector2(400f, 280f));
        var glow = rect.Element("Glow", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360f, 360f));
        glow.Panel(new Color(1f, 0.9f, 0.4f, 0.5f), 40f);
        rect.Panel(color, 36f, raycastTarget: true);
        var button = rect.Add<Button>();
        rect.Label("Title", title, 44f, Color.White, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(380f, 70f));
        var level = rect.Label("LevelText", "LEVEL 1", 40f, Color.White, new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(380f, 60f));
        var cost = rect.Label("CostText", "100", 52f, Palette("#FFD166"), new Vector2(0.5f, 0f), new Vector2(0f, 55f), new Vector2(380f, 70f));
        rect.Add<UpgradeButtonElement>(u =>
        {
            u.Button = button;
            u.LevelText = level;
            u.CostText = cost;
            u.Glow = glow;
            u.Type = type;
        });
    }

    private static void BuildSwipeHint(RectTransform root)
    {
        var tutorials = root.CreateElement("Tutorials", r => r.Stretch());
        var controller = tutorials.Add<TutorialController>();
        var view = tutorials.CreateElement("SwipeHint", r => r.Stretch());
        var left = view.Element("PathLeft", new Vector2(0.5f, 0.3f), new Vector2(-220f, 0f), new Vector2(10f, 10f));
        var right = view.Element("PathRight", new Vector2(0.5f, 0.3f), new Vector2(220f, 0f), new Vector2(10f, 10f));
        var hand = view.Element("Hand", new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(120f, 120f));
        hand.Panel(new Color(1f, 1f, 1f, 0.9f), 60f);
        hand.Element("Finger", new Vector2(0.5f, 1f), new Vector2(0f, 30f), new Vector2(44f, 90f)).Panel(new Color(1f, 1f, 1f, 0.9f), 22f);
        var text = view.Label("Text", "", 72f, Color.White, new Vector2(0.5f, 0.3f), new Vector2(0f, 180f), new Vector2(900f, 110f));
        var drag = view.Add<DragTutorial>(d =>
        {
            d.HandImage = hand;
            d.Text = text;
        });
        drag.PathTransforms.AddRange([left.Transform, right.Transform, left.Transform]);
        view.SceneObject.SetActive(false);
        controller.Tutorials[TutorialType.Swipe] = drag;
    }

    private static void BuildCurtain(World world)
    {
        var canvas = world.CreateCanvas("CurtainCanvas", sortingOrder: 100);
        var curtain = canvas.RectTransform.CreateElement("Curtain", r => r.Stretch());
        curtain.Panel(new Color(0.08f, 0.1f, 0.16f, 1f), raycastTarget: true);
        curtain.Add<CrossfadeBehaviour>();
    }

    private static Color Palette(string hex) => Gameplay.Looks.Palette.Hex(hex);
}
