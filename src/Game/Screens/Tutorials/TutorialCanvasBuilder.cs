using System.Numerics;
using ConvoyRush.Engine;
using ConvoyRush.Engine.Core;
using ConvoyRush.Engine.Interface;
using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Game.Screens.Tutorials;

/// <summary>
/// Builds the hint canvas: the <see cref="TutorialController"/> and one hidden view per
/// <see cref="TutorialType"/>, each a hand drawn from interface images and a line of text. Swipe is
/// served by a tap view: the column drives as soon as the finger is down, so the start hint (and the
/// upgrade buttons that go with it) must go on that press, not once a drag has begun. Nothing on this
/// canvas takes pointer events, so presses always reach the game's input underneath.
/// </summary>
internal static class TutorialCanvasBuilder
{
    /// <summary>Above the game's panels and popups, below the overlays (the navigation layers sit at 10, 20 and 30).</summary>
    public const int DefaultSortingOrder = 25;

    /// <summary>Where the hint's text sits, in reference units from the canvas centre.</summary>
    public static readonly Vector2 TextPosition = new(0f, 260f);

    /// <summary>Where the tap and hold hands press, in reference units from the canvas centre.</summary>
    public static readonly Vector2 PressPosition = new(0f, -120f);

    private static Vector2[] DragPath => [new(0f, -380f), new(-220f, -200f), new(220f, -20f), new(0f, 160f)];

    private static readonly Color Skin = new(1f, 0.93f, 0.84f);
    private static readonly Color Ink = new(0.16f, 0.11f, 0.1f);
    private static readonly Color Sleeve = new(0.2f, 0.55f, 0.95f);
    private static readonly Color Ring = new(1f, 1f, 1f, 0.45f);
    private static readonly Color Band = new(0f, 0f, 0f, 0.45f);

    /// <summary>Creates the canvas with its controller at the scene root.</summary>
    public static TutorialController Create(World world, int sortingOrder = DefaultSortingOrder)
    {
        ArgumentNullException.ThrowIfNull(world);
        TutorialController controller = null!;
        world.CreateObject("TutorialCanvas", null, obj =>
        {
            var root = obj.AddComponent<RectTransform>();
            obj.AddComponent<Canvas>().SortingOrder = sortingOrder;
            controller = obj.AddComponent<TutorialController>();
            var views = controller.Tutorials;
            views.Add(TutorialType.Tap, View<TapTutorial>(root, "TapTutorial", (view, hand) => Place(hand, PressPosition)));
            views.Add(TutorialType.Hold, View<HoldTutorial>(root, "HoldTutorial", (view, hand) =>
            {
                view.HoldPoint = RingBehind(hand);
                Place(hand, PressPosition);
                Place(view.HoldPoint, PressPosition);
            }));
            views.Add(TutorialType.Drag, View<DragTutorial>(root, "DragTutorial", (view, hand) => view.PathTransforms.AddRange(Points(view, DragPath))));
            views.Add(TutorialType.Swipe, View<TapTutorial>(root, "SwipeTutorial", (view, hand) => Place(hand, PressPosition)));
        });
        return controller;
    }

    private static T View<T>(RectTransform canvas, string name, Action<T, RectTransform> finish) where T : TutorialBase, new()
    {
        T view = null!;
        canvas.CreateElement(name, rect =>
        {
            rect.Stretch();
            view = rect.Add<T>();
            view.Text = TextBand(rect);
            view.HandImage = DrawHand(rect);
            finish(view, view.HandImage);
            rect.SceneObject.SetActive(false);
        });
        return view;
    }

    private static void Place(RectTransform rect, Vector2 position) => rect.AnchoredPosition = position;

    private static List<Transform> Points(TutorialBase view, Vector2[] positions)
    {
        var parent = InterfaceObjects.RectTransformOf(view.SceneObject);
        var points = new List<Transform>(positions.Length);
        for (var i = 0; i < positions.Length; i++)
        {
            var position = positions[i];
            points.Add(parent.CreateElement("PathPoint" + i, p => { p.SizeDelta = Vector2.Zero; p.AnchoredPosition = position; }).Transform);
        }
        return points;
    }

    private static Text TextBand(RectTransform view)
    {
        Text text = null!;
        view.CreateElement("TextBand", band =>
        {
            band.SizeDelta = new Vector2(900f, 120f);
            band.AnchoredPosition = TextPosition;
            band.Add<Image>(i => { i.Color = Band; i.CornerRadius = 60f; i.RaycastTarget = false; });
            band.CreateElement("Text", t =>
            {
                t.Stretch(new Vector2(30f, 10f), new Vector2(30f, 10f));
                text = t.Add<Text>(x => { x.FontSize = 64f; x.Bold = true; x.RaycastTarget = false; });
            });
        });
        return text;
    }

    /// <summary>A ring under the fingertip, added before the hand so it is drawn behind it.</summary>
    private static RectTransform RingBehind(RectTransform hand)
    {
        var view = hand.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!;
        var ring = view.CreateElement("HoldPoint", r =>
        {
            r.SizeDelta = new Vector2(130f);
            r.Add<Image>(i => { i.Color = Ring; i.CornerRadius = 65f; i.OutlineWidth = 6f; i.OutlineColor = Color.White; i.RaycastTarget = false; });
        });
        ring.Transform.SetSiblingIndex(hand.Transform.GetSiblingIndex());
        return ring;
    }

    /// <summary>
    /// A pointing hand of rounded rectangles in a 150 × 210 box whose pivot is the tip of the index
    /// finger, so the fingertip is what presses, pulses and follows a path.
    /// </summary>
    private static RectTransform DrawHand(RectTransform view) =>
        view.CreateElement("Hand", hand =>
        {
            hand.SizeDelta = new Vector2(150f, 210f);
            hand.Pivot = new Vector2(0.3f, 1f);
            Part(hand, "Sleeve", new Vector2(85f, -18f), new Vector2(116f, 40f), 12f, Sleeve);
            Part(hand, "Thumb", new Vector2(20f, 66f), new Vector2(40f, 76f), 20f, Skin);
            Part(hand, "Palm", new Vector2(82f, 58f), new Vector2(130f, 120f), 40f, Skin);
            Part(hand, "Middle", new Vector2(88f, 116f), new Vector2(32f, 52f), 16f, Skin);
            Part(hand, "Ring", new Vector2(112f, 110f), new Vector2(30f, 48f), 15f, Skin);
            Part(hand, "Little", new Vector2(134f, 100f), new Vector2(26f, 40f), 13f, Skin);
            Part(hand, "Index", new Vector2(45f, 150f), new Vector2(44f, 120f), 22f, Skin);
        });

    private static void Part(RectTransform hand, string name, Vector2 centre, Vector2 size, float radius, Color color) =>
        hand.CreateElement(name, part =>
        {
            part.AnchorMin = Vector2.Zero;
            part.AnchorMax = Vector2.Zero;
            part.SizeDelta = size;
            part.AnchoredPosition = centre;
            part.Add<Image>(i =>
            {
                i.Color = color;
                i.CornerRadius = radius;
                i.OutlineWidth = 4f;
                i.OutlineColor = Ink;
                i.RaycastTarget = false;
            });
        });
}
