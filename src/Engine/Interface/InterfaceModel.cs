using System.Numerics;
using System.Runtime.InteropServices;
using ConvoyRush.Engine.Interface.Events;

namespace ConvoyRush.Engine.Interface;

/// <summary>
/// The interface layer: canvases and their elements, laid out against a 1080×1920 portrait
/// reference and scaled to the screen by the smaller of the two ratios, so the whole reference
/// always fits and the canvas grows in the other direction (a wider screen gets a wider canvas).
/// The <see cref="Events"/> system hands pointer events to the topmost element.
/// <para>
/// Drawing: once per frame after <see cref="World.Update"/>, the host calls <see cref="BuildDrawList"/>
/// and draws the items in order. Each item gives a rectangle in the element's own space
/// (<see cref="InterfaceDrawItem.LocalRect"/>, reference units) and the matrix that takes it to screen
/// pixels (origin lower-left, Y up: a host with a top-left origin flips Y against the screen height),
/// the resolved colour, an optional axis-aligned clip rectangle in screen pixels and a visibility
/// flag. An <see cref="Image"/> is a filled rectangle (sprite, corner radius and outline in reference
/// units); a <see cref="Text"/> is drawn from <see cref="Text.GetLayout"/>, whose segments are placed in
/// the same local space, with <see cref="Text.RunColor"/> times the item's group alpha. The host
/// should set <see cref="TextMeasurer"/> to a measurer of the font it draws with, so link lookups
/// match what is on screen.
/// </para>
/// </summary>
public sealed class InterfaceModel
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    private readonly World _world;
    private readonly List<Canvas> _canvases = [];
    private readonly List<InterfaceDrawItem> _drawItems = [];
    private readonly List<InterfaceDrawItem> _hitItems = [];
    private readonly DrawListBuilder _builder = new();
    private int _screenVersionSeen = -1;
    private float _scaleFactor = 1f;
    private Vector2 _canvasSize;
    private Matrix3x2 _canvasToScreen;

    internal InterfaceModel(World world)
    {
        _world = world;
        Events = new EventSystem(world);
    }

    public World World => _world;

    public EventSystem Events { get; }

    /// <summary>Measures text for layout and link lookups; the host replaces the monospace default with its font.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = MonospaceTextMeasurer.Instance;

    /// <summary>Raised by every button that is pressed, before its own click listeners run (the game's click sound).</summary>
    public event Action<Button>? ButtonPressed;

    internal void RaiseButtonPressed(Button button) => ButtonPressed?.Invoke(button);

    /// <summary>Screen pixels per reference unit: the smaller of width ÷ 1080 and height ÷ 1920.</summary>
    public float ScaleFactor
    {
        get { RefreshScreen(); return _scaleFactor; }
    }

    /// <summary>The size of a screen canvas in reference units (at least 1080×1920).</summary>
    public Vector2 CanvasSize
    {
        get { RefreshScreen(); return _canvasSize; }
    }

    /// <summary>From canvas reference units (origin lower-left) to screen pixels.</summary>
    public Matrix3x2 CanvasToScreen
    {
        get { RefreshScreen(); return _canvasToScreen; }
    }

    internal int ScreenStamp => _world.Input.ScreenVersion;

    /// <summary>
    /// Everything to draw this frame, back to front: canvases by sorting order (then hierarchy order),
    /// each depth first in sibling order. Valid until the next call.
    /// </summary>
    public ReadOnlySpan<InterfaceDrawItem> BuildDrawList()
    {
        _builder.Build(_canvases, _drawItems);
        return CollectionsMarshal.AsSpan(_drawItems);
    }

    /// <summary>The topmost active graphic under the screen point that takes pointer events, respecting masks; null when none.</summary>
    public Graphic? Raycast(Vector2 screenPosition)
    {
        _builder.Build(_canvases, _hitItems);
        for (var i = _hitItems.Count - 1; i >= 0; i--)
        {
            var item = _hitItems[i];
            if (!item.TakesPointer || (item.IsClipped && !item.ClipRect.Contains(screenPosition)))
                continue;
            if (Contains(item, screenPosition))
                return item.Graphic;
        }
        return null;
    }

    private static bool Contains(in InterfaceDrawItem item, Vector2 screenPosition) =>
        Matrix3x2.Invert(item.LocalToScreen, out var toLocal) && item.LocalRect.Contains(Vector2.Transform(screenPosition, toLocal));

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
            _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    private void RefreshScreen()
    {
        var input = _world.Input;
        if (_screenVersionSeen == input.ScreenVersion)
            return;
        _screenVersionSeen = input.ScreenVersion;
        float width = input.ScreenWidth, height = input.ScreenHeight;
        _scaleFactor = MathF.Min(width / ReferenceWidth, height / ReferenceHeight);
        _canvasSize = new Vector2(width / _scaleFactor, height / _scaleFactor);
        _canvasToScreen = Matrix3x2.CreateScale(_scaleFactor);
    }
}
