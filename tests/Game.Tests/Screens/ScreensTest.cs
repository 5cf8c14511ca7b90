using System.Numerics;
using ConvoyRush.Engine.Interface;

namespace ConvoyRush.Game.Tests.Screens;

/// <summary>A fresh game world with a screen canvas to build interface pieces on.</summary>
public abstract class ScreensTest : GameTest
{
    protected ScreensTest() => Canvas = World.CreateCanvas("Canvas");

    protected Canvas Canvas { get; }

    /// <summary>Presses and releases the pointer over the centre of <paramref name="rect"/>, then runs the frame.</summary>
    protected void Click(RectTransform rect) => Tap(rect.ScreenRect.Center);

    protected void Tap(Vector2 screenPoint)
    {
        World.Input.QueuePointerDown(screenPoint);
        World.Input.QueuePointerUp(screenPoint);
        Host.Step();
    }
}
