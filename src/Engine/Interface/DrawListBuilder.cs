using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Engine.Interface;

/// <summary>
/// Walks the canvases in drawing order, each depth first in sibling order, into a flat list of
/// draw items. Reuses its lists, so a warm walk allocates nothing.
/// </summary>
internal sealed class DrawListBuilder
{
    private readonly List<Canvas> _layers = [];

    public void Build(IReadOnlyList<Canvas> canvases, List<InterfaceDrawItem> items)
    {
        items.Clear();
        _layers.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            if (canvases[i].IsActiveAndEnabled && canvases[i].IsLayer)
                _layers.Add(canvases[i]);
        }
        _layers.Sort(static (a, b) =>
        {
            var order = a.SortingOrder.CompareTo(b.SortingOrder);
            return order != 0 ? order : HierarchyOrder.Compare(a.Transform, b.Transform);
        });
        foreach (var layer in _layers)
        {
            var parent = layer.RectTransform.ParentRect;
            parent?.EnsureLayout();
            Walk(layer.Transform, parent, Inherited(layer.Transform), layer.SortingOrder, items, layerRoot: true);
        }
    }

    /// <summary>What a nested layer takes over from the branch above it: group alpha, raycast blocking and mask clips.</summary>
    private static BranchState Inherited(Transform layer)
    {
        var state = BranchState.Root;
        for (var t = layer.Parent; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (obj.GetComponent<CanvasGroup>() is { Enabled: true } group)
            {
                state.Alpha *= group.Alpha;
                state.BlocksRaycasts &= group.BlocksRaycasts;
            }
            if (obj.GetComponent<Mask>() is { Enabled: true } && obj.GetComponent<RectTransform>() is { } rect)
                state.Clip(rect.ScreenRect);
        }
        return state;
    }

    private static void Walk(Transform transform, RectTransform? parentRect, BranchState state, int sortingOrder, List<InterfaceDrawItem> items, bool layerRoot)
    {
        var obj = transform.SceneObject;
        if (!obj.ActiveInHierarchy)
            return;
        // A plain object placed under an interface element becomes a container covering its parent.
        var rect = obj.GetComponent<RectTransform>() ?? InterfaceObjects.AddContainerRect(obj);
        if (!layerRoot && obj.GetComponent<Canvas>() is { Enabled: true, OverrideSorting: true })
            return;
        // Parents are walked first, so the parent's layout is fresh and the climb to the root can be skipped.
        rect.Refresh(parentRect);

        if (obj.GetComponent<CanvasGroup>() is { Enabled: true } group)
        {
            state.Alpha *= group.Alpha;
            state.BlocksRaycasts &= group.BlocksRaycasts;
        }
        var mask = obj.GetComponent<Mask>();
        var masking = mask is { Enabled: true };
        if (obj.GetComponent<Graphic>() is { Enabled: true } graphic)
        {
            var color = graphic.Color;
            if (obj.GetComponent<Button>() is { Enabled: true } button && !button.IsInteractable())
                color = Multiply(color, button.DisabledTint);
            color = color.WithAlpha(color.A * state.Alpha);
            // A clear fill still draws its outline (a ring).
            var outlined = graphic is Image { OutlineWidth: > 0f } image && image.OutlineColor.A * state.Alpha > 0f;
            var visible = (!masking || mask!.ShowMaskGraphic) && (color.A > 0f || outlined);
            items.Add(new InterfaceDrawItem(graphic, rect.CachedLocalToScreen, rect.CachedRect, color, state.Alpha,
                state.ClipRect, state.IsClipped && graphic.Maskable, visible, state.BlocksRaycasts && graphic.RaycastTarget, sortingOrder));
        }
        if (masking)
            state.Clip(rect.CachedRect.Transformed(rect.CachedLocalToScreen));

        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
            Walk(children[i], rect, state, sortingOrder, items, layerRoot: false);
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    private struct BranchState
    {
        public static BranchState Root => new() { Alpha = 1f, BlocksRaycasts = true };

        public float Alpha;
        public bool BlocksRaycasts;
        public bool IsClipped;
        public Rect ClipRect;

        public void Clip(Rect screenRect)
        {
            ClipRect = IsClipped ? ClipRect.Intersect(screenRect) : screenRect;
            IsClipped = true;
        }
    }
}
