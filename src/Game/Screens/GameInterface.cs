/*
 * Assembles the level scene's interface in one pass through Build. It creates the input canvas,
 * finds the navigation layers already in the world, lets each screen builder add its views to
 * them, and finishes with the hints and the curtain. Nav must exist before Build runs, or it
 * throws with only the input canvas made.
 */
using ConvoyRush.Engine;
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Gameplay.Movement;
using ConvoyRush.Game.Screens.Common;
using ConvoyRush.Game.Screens.Settings;
using ConvoyRush.Game.Screens.Tutorials;
using ConvoyRush.Studio.Navigation;

namespace ConvoyRush.Game.Screens;

/// <summary>
/// The interface of the level scene, bottom to top: the full-screen input catcher, the game's panels
/// in the navigation layers that start-up built, the hints, and the curtain above everything.
/// </summary>
internal static class GameInterface
{
    public const int InputSortingOrder = 0;
    public const int CurtainSortingOrder = 100;

    public static void Build(World world)
    {
        var canvas = world.CreateCanvas("GameCanvas", InputSortingOrder);
        var input = canvas.RectTransform.CreateElement("Input", r => r.Stretch());
        // Fully transparent, yet still a raycast target, so it draws nothing and can still receive
        // touches for InputController.
        var catcher = input.CreateElement("RaycastCatcher", r => r.Stretch()).Panel(Color.Clear, raycastTarget: true);
        input.Add<InputController>(c => c.RaycastCatcher = catcher);

        var nav = world.FindObjectOfType<Nav>()
            ?? throw new InvalidOperationException("The navigation layers are built at start-up, before the level scene.");
        GameScreens.Add(world, nav);
        CommonScreens.Add(world, nav);
        SettingsPopupBuilder.Add(world, nav);
        TutorialCanvasBuilder.Create(world);
        BuildCurtain(world);
    }

    private static void BuildCurtain(World world)
    {
        var canvas = world.CreateCanvas("CurtainCanvas", CurtainSortingOrder);
        var curtain = canvas.RectTransform.CreateElement("Curtain", r => r.Stretch());
        // Opaque and a raycast target, so while it shows it hides the canvases below and keeps
        // presses from them.
        curtain.Panel(new Color(0.08f, 0.1f, 0.16f, 1f), raycastTarget: true);
        curtain.Add<CrossfadeBehaviour>();
    }
}
