using System.Numerics;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.Game.Screens.Common;
using ConvoyRush.Studio.Gm;
using ConvoyRush.Studio.Navigation;

namespace ConvoyRush.Game.Tests.Screens.Common;

/// <summary>A game world with the common screens added to the navigation layers, as the level scene adds them.</summary>
public abstract class CommonScreensTest : GameTest
{
    protected CommonScreensTest(GmConnection? backend = null) : base(backend)
    {
        CommonScreens.Add(World, World.FindObjectOfType<Nav>()!);
        Host.Step();
    }

    protected HeadlessApplicationServices Application => (HeadlessApplicationServices)World.Services.Application;

    protected T Overlay<T>(string contentType) where T : class => (T)(object)Nav.Overlay.GetOverlayView(contentType);

    /// <summary>Steps past the scale animation of a popup or an overlay.</summary>
    protected void Settle() => Host.StepFrames(30);

    protected void Tap(Vector2 screenPoint)
    {
        World.Input.QueuePointerDown(screenPoint);
        World.Input.QueuePointerUp(screenPoint);
        Host.Step();
    }

    protected void Click(Engine.Scenes.Component element) => Tap(InterfaceObjects.RectTransformOf(element.SceneObject).ScreenRect.Center);
}
