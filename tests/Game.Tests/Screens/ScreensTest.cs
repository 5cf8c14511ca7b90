using System.Numerics;
using ConvoyRush.Engine.Hosting;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Gameplay.Movement;
using ConvoyRush.Game.Screens.Upgrades;
using ConvoyRush.Studio.Foundation;
using ConvoyRush.Studio.Stats;

namespace ConvoyRush.Game.Tests.Screens;

/// <summary>The game's static events, the player data and the studio facades are process-wide, so tests that touch them run here.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStaticsCollection
{
    public const string Name = "Game statics";
}

/// <summary>A fresh headless world handed to the studio facades, with a screen canvas to build on.</summary>
public abstract class ScreensTest : IDisposable
{
    protected ScreensTest()
    {
        ZolRuntime.Reset();
        UpgradeButtonElement.ResetForTests();
        InputController.ResetForTests();
        Host = new HeadlessHost();
        ZolRuntime.Initialize(Host.World);
        PlayerData.ResetForTests();
        PlayerStats.Initialize(PlayerData.Stats);
        Canvas = Host.World.CreateCanvas("Canvas");
    }

    protected HeadlessHost Host { get; }

    protected Canvas Canvas { get; }

    protected MemoryLogSink Log => (MemoryLogSink)Host.World.Log;

    /// <summary>Presses and releases the pointer over the centre of <paramref name="rect"/>, then runs the frame.</summary>
    protected void Click(RectTransform rect)
    {
        var centre = rect.ScreenRect.Center;
        Host.World.Input.QueuePointerDown(centre);
        Host.World.Input.QueuePointerUp(centre);
        Host.Step();
    }

    protected void Tap(Vector2 screenPoint)
    {
        Host.World.Input.QueuePointerDown(screenPoint);
        Host.World.Input.QueuePointerUp(screenPoint);
        Host.Step();
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        UpgradeButtonElement.ResetForTests();
        InputController.ResetForTests();
        ZolRuntime.Reset();
        GC.SuppressFinalize(this);
    }
}
