/*
 * Plays the sandbox scene in the engine's window host with extra load for the benchmark. Run sets
 * up the world and hands the host a scene builder, which loads the scene and then calls TopUp;
 * that order matters, since TopUp counts what the scene holds and adds what is missing. The phases
 * object gets its marks through the host's present callbacks.
 */
using System.Numerics;
using ConvoyRush.Desktop.Sandbox;
using ConvoyRush.Engine;
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Raylib;
using ConvoyRush.Engine.Rendering;
using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Bench.Window;

/// <summary>
/// The sandbox, topped up to 200 primitives and 20 texts, driving with the finger held, in the real
/// window host, on a fixed 1/60 s game step so that it plays the same frames as the peer.
/// </summary>
internal static class SandboxLoad
{
    /// <summary>
    /// PeerScene.BenchShapes and the two bench texts in PeerInterface are fixed numbers, so they
    /// have to be adjusted by hand when these totals or the sandbox's own content change.
    /// </summary>
    public const int Primitives = 200;
    public const int Texts = 20;

    public static void Run(int width, int height, FramePhases phases, int frames, Action firstFrame, string? screenshot)
    {
        using var world = new World(PlatformServices.Headless(seed: 7));
        world.Render.Display.VSyncCount = 0;
        world.Scenes.Register(SandboxScene.Name, SandboxScene.Build);
        // The script presses on frame 2 because PeerLoop holds from its second frame; the frame
        // limit covers warm-up and measured frames together.
        new WindowHost(world, new WindowOptions
        {
            BuildScene = () =>
            {
                world.LoadScene(SandboxScene.Name);
                TopUp(world);
            },
            Width = width,
            Height = height,
            TargetFrameRate = 0,
            MaxFrames = frames,
            FixedFrameTime = 1.0 / 60.0,
            RememberWindow = false,
            ScreenshotPath = screenshot,
            PresentStarting = phases.PresentStarting,
            Presented = phases.Presented,
            Script = InputScript.Parse("2 down 540 700", "bench"),
            FirstFramePresented = firstFrame,
            SceneAssemblies = [typeof(SandboxScene).Assembly],
        }).Run();
    }

    private static void TopUp(World world)
    {
        // If the scene already holds more than 200, this is negative, the loop adds nothing and
        // the check at the end throws.
        var boxes = Primitives - world.Render.Renderers.Count;
        var shapes = Enum.GetValues<Shape>();
        var material = new Material("Bench", new Color(0.6f, 0.6f, 0.7f));
        for (var i = 0; i < boxes; i++)
        {
            // A for loop's variable is shared by the lambdas made in it; the copy gives each its
            // own number.
            var index = i;
            world.CreateObject($"Bench {i}", null, obj =>
            {
                obj.Transform.Position = new Vector3(index % 2 == 0 ? -3.6f : 3.6f, 0.4f, 2f + index * 0.5f);
                obj.Transform.LocalScale = new Vector3(0.5f);
                obj.AddComponent<MeshRenderer>(r =>
                {
                    r.Shape = shapes[index % shapes.Length];
                    r.SharedMaterial = material;
                });
            });
        }
        var canvas = world.CreateCanvas("Bench Texts", sortingOrder: 5);
        var texts = Texts - world.FindObjectsOfType<Text>().Count - world.Render.Labels.Count;
        for (var i = 0; i < texts; i++)
        {
            var index = i;
            canvas.CreateElement($"Bench Text {i}", r =>
            {
                r.AnchorMin = r.AnchorMax = Vector2.Zero;
                r.SizeDelta = new Vector2(300f, 50f);
                // Reference units, twice the window's: the peer halves 180 and 300 to 90 and 150.
                r.AnchoredPosition = new Vector2(180f, 300f + index * 55f);
                r.Add<Text>(t => t.Content = $"Bench text <b>{index}</b>");
            });
        }
        // Primitives must match exactly, while texts may exceed their total.
        if (world.Render.Renderers.Count != Primitives || world.FindObjectsOfType<Text>().Count + world.Render.Labels.Count < Texts)
            throw new InvalidOperationException("The bench scene does not hold the intended load.");
    }
}
