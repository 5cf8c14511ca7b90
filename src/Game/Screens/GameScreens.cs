using System.Numerics;
using ConvoyRush.Engine;
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Game.Common;
using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Gameplay.Looks;
using ConvoyRush.Game.Screens.GameOver;
using ConvoyRush.Game.Screens.Hud;
using ConvoyRush.Game.Screens.Settings;
using ConvoyRush.Game.Screens.Upgrades;
using ConvoyRush.Studio.Navigation;

namespace ConvoyRush.Game.Screens;

/// <summary>
/// The game's three panels as view templates of the navigation package, and their registration with
/// the panel manager. Each template builds one full-screen panel from interface primitives.
/// </summary>
internal static class GameScreens
{
    private static readonly Color Night = Palette.Hex("#16233A");
    private static readonly Color Accent = Palette.Hex("#FFB703");

    /// <summary>Registers the templates and defines the panels; call while the interface is built, before the managers start.</summary>
    public static void Add(World world, Nav nav)
    {
        RegisterTemplates(world);
        // Templates are already registered when this throws, but no view has been added.
        var panels = nav.PanelManager ?? throw new InvalidOperationException("The navigation layers have no panel manager.");
        panels.AddView(GameContentTypes.LoadingPanel, GameContentTypes.LoadingPanel);
        panels.AddView(GameContentTypes.InGamePanel, GameContentTypes.InGamePanel);
        panels.AddView(GameContentTypes.GameOverPanel, GameContentTypes.GameOverPanel);
    }

    public static void RegisterTemplates(World world)
    {
        // One key stands for the three, as they are registered together; repeated calls for the
        // same world change nothing.
        if (world.Templates.Contains(GameContentTypes.LoadingPanel))
            return;
        world.Templates.Register(GameContentTypes.LoadingPanel, obj => BuildLoading(Root(obj)));
        world.Templates.Register(GameContentTypes.InGamePanel, obj => BuildInGame(Root(obj)));
        world.Templates.Register(GameContentTypes.GameOverPanel, obj => GameOverPanelBuilder.Build(Root(obj)));
    }

    private static RectTransform Root(SceneObject obj)
    {
        var root = obj.AddComponent<RectTransform>();
        root.Stretch();
        return root;
    }

    private static void BuildLoading(RectTransform root)
    {
        root.Panel(Night, raycastTarget: true);
        root.Label("Title", "CONVOY\nRUSH", 170f, Color.White, new Vector2(0.5f, 0.5f), new Vector2(0f, 260f), new Vector2(1000f, 420f));
        root.Label("Loading", "LOADING", 56f, Accent, new Vector2(0.5f, 0.5f), new Vector2(0f, -300f), new Vector2(800f, 90f));
        var track = root.Element("Track", new Vector2(0.5f, 0.5f), new Vector2(0f, -390f), new Vector2(560f, 28f));
        track.Panel(new Color(1f, 1f, 1f, 0.15f), 14f);
        // The mask clips the block to the track, so parts that move past its ends are hidden. The
        // block, 140 wide, covers a quarter of the 560 track.
        track.Add<Mask>();
        var block = track.Element("Block", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140f, 28f));
        block.Panel(Accent, 14f);
        root.Add<LoadingIndicator>(i => i.Block = block);
        root.Add<LoadingPanel>();
    }

    private static void BuildInGame(RectTransform root)
    {
        // A backing like the coin bar's, so the number reads over the finish's own labels and any sky.
        var backing = root.Element("LevelBacking", new Vector2(0.5f, 1f), new Vector2(-110f, -90f), new Vector2(360f, 104f));
        backing.Panel(CoinBarBuilder.BarColor, 52f);
        var level = backing.Label("Level", "LEVEL 1", 64f, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340f, 100f));
        CoinBarBuilder.Create(root, new Vector2(-190f, -90f));
        var upgrades = root.Element("UpgradePanel", new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(900f, 360f));
        UpgradeButtonBuilder.Create(upgrades, UpgradeButtonElement.UpgradeTypes.Vehicle, new Vector2(-190f, 0f), "MORE BIKES");
        UpgradeButtonBuilder.Create(upgrades, UpgradeButtonElement.UpgradeTypes.Income, new Vector2(190f, 0f), "INCOME");
        // With the upgrades, so it shows only while the level waits for its first press.
        SettingsPopupBuilder.Gear(upgrades, new Vector2(375f, 260f));
        root.Add<InGamePanel>(p =>
        {
            p.LevelText = level;
            p.UpgradePanel = upgrades.SceneObject;
        });
    }
}
