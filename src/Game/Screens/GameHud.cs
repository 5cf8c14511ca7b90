/*
 * Creates the level scene's interface and keeps its changing parts up to date. Build lays out the
 * canvases and hands the texts and the upgrade panel to the GameHud component. While enabled, the
 * component listens to LevelBehaviour: Started shows the panel and the level number, and
 * TutorialCompleted hides the panel. The coin amount has no event here and is compared in every
 * Update.
 */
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
internal sealed class GameHud : Component
{
    private Action? _onStarted;
    private Action? _onTutorialCompleted;
    /// <summary>
    /// Differs from a balance of 0, so the first Update writes the text even for a player without
    /// coins.
    /// </summary>
    private int _shownCoins = -1;

    public Text? CoinText { get; set; }
    public Text? LevelText { get; set; }
    public SceneObject? UpgradePanel { get; set; }

    /// <summary>The level number shown, from 1.</summary>
    public int LevelNumber { get; set; } = 1;

    protected override void Awake()
    {
        // Both lambdas are kept in fields because OnDisable can only remove the same delegate that
        // OnEnable added. LevelNumber is read when the event fires, so it must be set before the
        // level starts.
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
        // The amount is remembered only once there is a text to show it, so a text assigned later
        // still receives the current value.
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
        // Invisible, yet a raycast target, so it catches swipes anywhere on the screen. It is
        // created first, which puts the buttons added later above it.
        var catcher = input.CreateElement("RaycastCatcher", r => r.Stretch()).Panel(Color.Clear, raycastTarget: true);
        input.Add<InputController>(c => c.RaycastCatcher = catcher);

        // This element only carries the component. The coin bar, level text and upgrade panel are
        // its siblings under the canvas root, so hiding it would not hide them.
        var hud = root.CreateElement("Hud", r => r.Stretch()).Add<GameHud>();
        var top = new Vector2(0.5f, 1f);
        var coinBar = root.Element("CoinBar", new Vector2(1f, 1f), new Vector2(-200f, -90f), new Vector2(300f, 96f));
        coinBar.Panel(new Color(0f, 0f, 0f, 0.45f), 48f);
        coinBar.Element("Coin", new Vector2(0f, 0.5f), new Vector2(50f, 0f), new Vector2(64f, 64f)).Panel(Palette("#FFD166"), 32f);
        hud.CoinText = coinBar.Label("Amount", "0", 48f, Color.White, new Vector2(0.5f, 0.5f), new Vector2(30f, 0f), new Vector2(200f, 80f));
        hud.LevelText = root.Label("Level", "LEVEL 1", 64f, Color.White, top, new Vector2(0f, -90f), new Vector2(600f, 100f));

        hud.UpgradePanel = BuildUpgradePanel(root);
        TutorialCanvasBuilder.Create(world);
        BuildCurtain(world);
        return hud;
    }

    private static SceneObject BuildUpgradePanel(RectTransform root)
    {
        var panel = root.Element("UpgradePanel", new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(900f, 360f));
        UpgradeButtonBuilder.Create(panel, UpgradeButtonElement.UpgradeTypes.Vehicle, new Vector2(-190f, 0f), "MORE BIKES");
        UpgradeButtonBuilder.Create(panel, UpgradeButtonElement.UpgradeTypes.Income, new Vector2(190f, 0f), "INCOME");
        // Stays hidden until LevelBehaviour.Started activates it.
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    private static void BuildCurtain(World world)
    {
        // Order 100 puts the curtain above the game canvas at 0, and its panel takes the pointer
        // hits that would otherwise reach the buttons.
        var canvas = world.CreateCanvas("CurtainCanvas", sortingOrder: 100);
        var curtain = canvas.RectTransform.CreateElement("Curtain", r => r.Stretch());
        curtain.Panel(new Color(0.08f, 0.1f, 0.16f, 1f), raycastTarget: true);
        curtain.Add<CrossfadeBehaviour>();
    }

    /// <summary>
    /// The type is written with its namespace because inside this class the plain name means this
    /// method.
    /// </summary>
    private static Color Palette(string hex) => Gameplay.Looks.Palette.Hex(hex);
}
