using System.Numerics;
using ConvoyRush.Engine;
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Studio.Navigation.Overlays;
using ConvoyRush.Studio.Navigation.Panels;
using ConvoyRush.Studio.Navigation.Popups;

namespace ConvoyRush.Studio.Navigation;

/// <summary>
/// Builds the navigation layers of an interface scene: a "Navigation" object holding the panel,
/// popup and overlay canvases with their managers, and the dimming between them. Views are then
/// added to the managers (<see cref="ContentManagerBase.AddView"/>) before the frame in which they start.
/// </summary>
public static class NavigationLayers
{
    public const string ObjectName = "Navigation";

    /// <summary>The dimming's colour when the scene gives none: black at 60 %.</summary>
    public static readonly Color DefaultDimming = new(0f, 0f, 0f, 0.6f);

    /// <summary>
    /// Builds the layers with the panels at <paramref name="sortingOrder"/>, the popups 10 above and
    /// the overlays 20 above it.
    /// </summary>
    public static Nav Build(World world, int sortingOrder = 10, Color? dimming = null)
    {
        Nav nav = null!;
        var root = world.CreateObject(ObjectName, null, obj =>
        {
            nav = obj.AddComponent<Nav>();
            nav.PanelManager = Layer<PanelManager>(world, "PanelCanvas", sortingOrder, obj.Transform);
            nav.PopupManager = Layer<PopupManager>(world, "PopupCanvas", sortingOrder + 10, obj.Transform);
            nav.OverlayManager = Layer<OverlayManager>(world, "OverlayCanvas", sortingOrder + 20, obj.Transform);
        });
        var background = world.CreateElement("Blacken", nav.PopupManager!.Transform, r =>
        {
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = Vector2.One;
            r.SizeDelta = Vector2.Zero;
            r.Add<Image>(i => i.Color = dimming ?? DefaultDimming);
        });
        background.SceneObject.SetActive(false);
        world.CreateObject("BlackenManager", root.Transform, obj => obj.AddComponent<BlackenManager>(b =>
        {
            b.PopupRoot = nav.PopupManager.Transform;
            b.OverlayRoot = nav.OverlayManager!.Transform;
            b.BackgroundObject = background.SceneObject;
            b.BackgroundObjectImage = background.GetComponent<Image>();
        }));
        return nav;
    }

    private static T Layer<T>(World world, string name, int sortingOrder, Transform parent) where T : ContentManagerBase, new()
    {
        var canvas = world.CreateCanvas(name, sortingOrder, parent);
        return canvas.SceneObject.AddComponent<T>();
    }
}
