using System.Numerics;
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Interface;

namespace ConvoyRush.Desktop.NavigationSandbox;

/// <summary>The few plain pieces the navigation sandbox is drawn with, in 1080×1920 reference units (Y up).</summary>
internal static class SandboxUi
{
    public static readonly Color Ink = new(0.12f, 0.13f, 0.18f);
    public static readonly Color Paper = new(0.96f, 0.95f, 0.91f);
    public static readonly Color ButtonFace = new(0.98f, 0.75f, 0.18f);
    public static readonly Color ButtonText = new(0.3f, 0.15f, 0.02f);

    /// <summary>Centres the element at <paramref name="centre"/>, measured from its parent's lower-left corner.</summary>
    public static RectTransform Place(this RectTransform rect, Vector2 centre, Vector2 size)
    {
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.SizeDelta = size;
        rect.AnchoredPosition = centre;
        return rect;
    }

    /// <summary>A filled rectangle that takes pointer events, so nothing behind it is clicked through it.</summary>
    public static Image Fill(this RectTransform rect, Color color, float cornerRadius = 0f) =>
        rect.Add<Image>(i =>
        {
            i.Color = color;
            i.CornerRadius = cornerRadius;
        });

    public static Text Label(this RectTransform parent, string content, float fontSize, Color color, Vector2 centre, Vector2 size, bool bold = false) =>
        parent.CreateElement("Label", r => r.Place(centre, size)).Add<Text>(t =>
        {
            t.Content = content;
            t.FontSize = fontSize;
            t.Color = color;
            t.Bold = bold;
            t.RaycastTarget = false;
        });

    /// <summary>A rounded button with a label that runs <paramref name="onClick"/>.</summary>
    public static Button Button(this RectTransform parent, string label, Vector2 centre, Vector2 size, Action? onClick, Color? face = null)
    {
        var rect = parent.CreateElement("Button " + label, r => r.Place(centre, size));
        rect.Fill(face ?? ButtonFace, 30f);
        rect.CreateElement("Text", r => r.Stretch(new Vector2(12f, 0f), new Vector2(12f, 0f))).Add<Text>(t =>
        {
            t.Content = label;
            t.FontSize = 44f;
            t.Bold = true;
            t.Color = ButtonText;
            t.RaycastTarget = false;
        });
        var button = rect.Add<Button>();
        if (onClick is not null)
            button.OnClick.AddListener(onClick);
        return button;
    }
}
