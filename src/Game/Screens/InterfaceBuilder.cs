/*
 * Extension methods that create a child element and add an image or text in one call, with the
 * set-up done in the callback passed to the engine. Label builds on Element, so both place their
 * piece in the same way.
 */
using System.Numerics;
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Interface;

namespace ConvoyRush.Game.Screens;

/// <summary>Shortcuts for the game's interface pieces, in 1080×1920 reference units with Y up.</summary>
internal static class InterfaceBuilder
{
    /// <summary>An element anchored at <paramref name="anchor"/> (fractions of the parent), offset by <paramref name="position"/>.</summary>
    public static RectTransform Element(this RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        parent.CreateElement(name, r =>
        {
            // Equal anchors pin the element to one point of the parent, so its size does not
            // stretch with the parent.
            r.AnchorMin = anchor;
            r.AnchorMax = anchor;
            r.SizeDelta = size;
            r.AnchoredPosition = position;
        });

    /// <summary>
    /// Unless the caller asks for raycasts, the image lets presses through to whatever lies beneath
    /// it.
    /// </summary>
    public static Image Panel(this RectTransform rect, Color color, float cornerRadius = 0f, bool raycastTarget = false) =>
        rect.Add<Image>(i =>
        {
            i.Color = color;
            i.CornerRadius = cornerRadius;
            i.RaycastTarget = raycastTarget;
        });

    public static Text Label(this RectTransform parent, string name, string content, float fontSize, Color color, Vector2 anchor, Vector2 position, Vector2 size) =>
        parent.Element(name, anchor, position, size).Add<Text>(t =>
        {
            t.Content = content;
            t.FontSize = fontSize;
            t.Color = color;
            t.Bold = true;
            t.RaycastTarget = false;
        });
}
