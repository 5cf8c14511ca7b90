using System.Numerics;
using ConvoyRush.Engine;
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Rendering;
using ConvoyRush.Game.Devtools;
using ConvoyRush.Game.Feel;
using ConvoyRush.Game.Flow.Levels;
using ConvoyRush.Game.Flow.Player;
using ConvoyRush.Game.Gameplay.Creative;
using ConvoyRush.Game.Screens;
using ConvoyRush.Studio.Stats;

namespace ConvoyRush.Game.Flow;

/// <summary>
/// What the level scene starts with: the player level (from 1) and, for trying things, a coin balance;
/// both are stored. <paramref name="Creative"/> dresses the scene for recording footage: the scenery
/// looks and the on-screen pointer. <paramref name="Debug"/> adds the debug panel, opened with F1.
/// <paramref name="Levels"/> are the level files when they were read ahead (the desktop app reads them
/// while the window opens); without them the scene reads them as it loads.
/// </summary>
public sealed record LevelSceneOptions(int? Level = null, int? Coins = null, bool Creative = false, bool Debug = false, LevelFiles? Levels = null);

/// <summary>
/// The "level" scene: the camera rig with its confetti, the navigation layers with the game's
/// panels, the input catcher, the hints, the curtain, and the two controllers that play the levels
/// of the list for ever.
/// </summary>
public static class LevelScene
{
    public const string Name = "level";

    /// <summary>Registers the scene under "level"; <paramref name="options"/> is read when the scene loads.</summary>
    public static void Register(World world, Func<LevelSceneOptions> options) =>
        world.Scenes.Register(Name, w => Build(w, options()));

    /// <summary>
    /// Builds the scene in a world the game has started in (<see cref="GameBoot"/>). The player values
    /// are loaded into the stats store first, unless they already are. The level list and every level
    /// are loaded and checked before anything is built, so a broken file stops the start with a
    /// <see cref="LevelFileException"/> naming it, and a level below 1 with a
    /// <see cref="LevelChoiceException"/>. A level past the list is valid: the list repeats.
    /// </summary>
    internal static InGameController Build(World world, LevelSceneOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!PlayerStats.IsInitialized)
            PlayerStats.Initialize(PlayerData.Stats);
        var levels = options.Levels?.Check(world.Templates.Contains) ?? LevelList.Load(world.Services.Resources, world.Templates.Contains);
        var looks = options.Creative ? CreativeLooks.Load(world.Services.Resources) : null;
        if (options.Level is < 1)
            throw new LevelChoiceException($"There is no level {options.Level}: levels count from 1 (the list has {levels.Levels.Count} levels and repeats after its last).");
        if (options.Level is { } level)
            PlayerData.Instance.PlayerLevel = level;
        if (options.Coins is { } coins)
            PlayerData.Instance.CurrencyAmount = coins;

        BuildCamera(world, shake: !options.Creative);
        GameInterface.Build(world);
        if (looks is not null)
            CreativeScenery.Build(world, looks);
        if (options.Debug)
            DebugPanelBuilder.Add(world, world.FindObjectOfType<Studio.Navigation.Nav>()!);
        InGameController controller = null!;
        world.CreateObject("GameController", null, obj =>
        {
            controller = obj.AddComponent<InGameController>(c => c.LevelList = levels);
            obj.AddComponent<GameController>();
            obj.AddComponent<GameKeys>(k => k.SpaceIsFinger = !options.Creative);
        });
        return controller;
    }

    private static void BuildCamera(World world, bool shake)
    {
        world.CreateObject("MainCamera", null, obj =>
        {
            obj.Transform.Position = new Vector3(0f, 13f, -14f);
            obj.AddComponent<Camera>(c =>
            {
                c.FieldOfView = 55f;
                // The road runs straight ahead for a kilometre; what lies further than this is a speck.
                c.FarClip = 170f;
            });
            obj.AddComponent<CameraBrain>(b => b.DefaultBlend = new CameraBlend(CameraBlendStyle.EaseInOut, 1.2f));
            // Footage for the store shows the game steady.
            obj.AddComponent<CameraShake>().Enabled = shake;
            var confetti = obj.AddComponent<ConfettiBehaviour>();
            confetti.Batches.Add(new ConfettiBatch([Burst(world, obj.Transform, new Vector3(-6f, -2f, 14f)), Burst(world, obj.Transform, new Vector3(6f, -2f, 14f))], 0f));
            confetti.Batches.Add(new ConfettiBatch([Burst(world, obj.Transform, new Vector3(0f, 0f, 16f))], 0.35f));
            confetti.DelayAfterSequence = 1f;
        });
    }

    private static ParticleEffect Burst(World world, Engine.Scenes.Transform camera, Vector3 localPosition)
    {
        ParticleEffect effect = null!;
        world.CreateObject("Confetti", camera, obj =>
        {
            obj.Transform.LocalPosition = localPosition;
            effect = obj.AddComponent<ParticleEffect>(p =>
            {
                p.PlayOnEnable = false;
                p.BurstCount = 80;
                p.MaxParticles = 80;
                p.StartSpeed = 9f;
                p.Lifetime = 2.2f;
                p.Gravity = 6f;
                p.StartSize = 0.25f;
                p.ColorChoices = [new Color(1f, 0.35f, 0.37f), new Color(1f, 0.79f, 0.23f), new Color(0.54f, 0.79f, 0.15f), new Color(0.1f, 0.51f, 0.77f), new Color(0.42f, 0.3f, 0.58f)];
            });
        });
        return effect;
    }
}
