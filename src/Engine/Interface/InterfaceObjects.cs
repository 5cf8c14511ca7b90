using System.Numerics;
using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Engine.Interface;

/// <summary>Shortcuts for building interface objects.</summary>
public static class InterfaceObjects
{
    /// <summary>The object's rect transform, added with default values when it has none yet.</summary>
    public static RectTransform RectTransformOf(SceneObject obj) =>
        obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();

    /// <summary>Gives a plain object a rect transform stretched over its parent, so it lays out as a transparent container.</summary>
    internal static RectTransform AddContainerRect(SceneObject obj) =>
        obj.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = Vector2.One;
            r.SizeDelta = Vector2.Zero;
        });

    /// <summary>Creates a root canvas covering the screen.</summary>
    public static Canvas CreateCanvas(this World world, string name, int sortingOrder = 0, Transform? parent = null)
    {
        Canvas canvas = null!;
        world.CreateObject(name, parent, obj =>
        {
            obj.AddComponent<RectTransform>();
            canvas = obj.AddComponent<Canvas>();
            canvas.SortingOrder = sortingOrder;
        });
        return canvas;
    }

    /// <summary>Creates an interface element under <paramref name="parent"/>; <paramref name="build"/> places it and adds its components.</summary>
    public static RectTransform CreateElement(this World world, string name, Transform parent, Action<RectTransform>? build = null)
    {
        RectTransform rect = null!;
        world.CreateObject(name, parent, obj =>
        {
            rect = obj.AddComponent<RectTransform>();
            build?.Invoke(rect);
        });
        return rect;
    }

    /// <summary>Creates an interface element under this canvas.</summary>
    public static RectTransform CreateElement(this Canvas canvas, string name, Action<RectTransform>? build = null) =>
        canvas.World.CreateElement(name, canvas.Transform, build);

    /// <summary>Creates an interface element under this element.</summary>
    public static RectTransform CreateElement(this RectTransform parent, string name, Action<RectTransform>? build = null) =>
        parent.World.CreateElement(name, parent.Transform, build);

    /// <summary>Adds a component to the element's object and returns it.</summary>
    public static T Add<T>(this RectTransform rect, Action<T>? configure = null) where T : Component, new() =>
        configure is null ? rect.SceneObject.AddComponent<T>() : rect.SceneObject.AddComponent(configure);
}
