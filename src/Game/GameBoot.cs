using ConvoyRush.Engine;
using ConvoyRush.Game.Feel;
using ConvoyRush.Game.Gameplay.Looks;
using ConvoyRush.Studio;
using ConvoyRush.Studio.Foundation;
using ConvoyRush.Studio.Gm;

namespace ConvoyRush.Game;

/// <summary>
/// How the game starts, in the order it starts. The desktop app, the benchmarks and the tests all
/// start a world here, once, so each piece of process-wide set-up has exactly one place.
/// </summary>
public static class GameBoot
{
    /// <summary>
    /// Starts the game in <paramref name="world"/> and loads <paramref name="firstScene"/>, whose game
    /// flow takes over from there; a test that builds its own fixture passes null. With a
    /// <paramref name="backend"/> the backend controller registers the installation and the first level
    /// waits for it to be ready (with the backend's answer or without); without one there is no backend.
    /// </summary>
    public static void Start(World world, string? firstScene, GmConnection? backend = null)
    {
        ArgumentNullException.ThrowIfNull(world);

        // 1-4. The studio's stack: the runtime, every start-up hook (the studio's and the game's, in one
        //      pass), the routine worker, navigation, the backend controller and analytics.
        StudioBoot.Start(world, [typeof(ZolRuntime).Assembly, typeof(GameBoot).Assembly], backend);

        // 5. What levels are built from: the physics layers and every template a level file may name.
        GameTemplates.Register(world);
        Logged(world, "game templates");

        // 6. The game's sounds, made in code, and the switches that keep them on or off.
        GameAudio.Start(world);
        Logged(world, "sounds");

        // 7. The game flow: the first scene. The flow loads the player values into the stats store itself.
        if (firstScene is null)
            return;
        world.LoadScene(firstScene);
        Logged(world, $"scene '{firstScene}'");
    }

    private static void Logged(World world, string step) => StudioBoot.Logged(world, step);
}
