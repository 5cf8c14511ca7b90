using System.Numerics;
using ConvoyRush.Engine.Scenes;

namespace ConvoyRush.Engine.Interface;

/// <summary>
/// Places an interface element inside its parent's rectangle: anchors (fractions of the parent's
/// rectangle), a pivot (fraction of the element's own rectangle), an anchored position (the pivot's
/// offset from the anchor point) and a size delta (the size beyond the anchors' span), in canvas
/// reference units with Y up. Rotation and scale come from the object's <see cref="Transform"/>.
/// <para>
/// The object's local position is the pivot's position relative to the parent's pivot, so
/// <see cref="Transform.Position"/>, local position tweens and re-parenting keep working on interface
/// objects; the anchored position is that local position minus the anchor point, and stays put when
/// the parent's rectangle or this element's anchors or pivot change. A canvas object's rectangle is
/// the whole screen and its own transform is not used for placement.
/// </para>
/// Layout is computed on demand and cached until this element, an ancestor or the screen changes.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _sizeDelta = new(100f);
    private int _propertiesVersion;

    private bool _laidOut;
    private RectTransform? _seenParent;
    private int _seenParentStamp = -1;
    private int _seenTransformVersion = -1;
    private int _seenPropertiesVersion = -1;
    private bool _seenCanvasRoot;
    private Vector2 _anchorPoint;
    private Rect _rect;
    private Matrix3x2 _localToCanvas = Matrix3x2.Identity;
    private Matrix3x2 _localToScreen = Matrix3x2.Identity;
    private Matrix3x2 _screenToLocal = Matrix3x2.Identity;
    private bool _invertible = true;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin != value) { EnsureLayout(); _anchorMin = value; _propertiesVersion++; } }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax != value) { EnsureLayout(); _anchorMax = value; _propertiesVersion++; } }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot != value) { EnsureLayout(); _pivot = value; _propertiesVersion++; } }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta != value) { _sizeDelta = value; _propertiesVersion++; } }
    }

    /// <summary>The pivot's offset from the anchor point, in reference units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            EnsureLayout();
            var local = Transform.LocalPosition;
            return new Vector2(local.X - _anchorPoint.X, local.Y - _anchorPoint.Y);
        }
        set
        {
            EnsureLayout();
            var local = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(value.X + _anchorPoint.X, value.Y + _anchorPoint.Y, local.Z);
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var max = OffsetMax;
            SetOffsets(value, max);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var min = OffsetMin;
            SetOffsets(min, value);
        }
    }

    /// <summary>The element's rectangle relative to its pivot, in reference units.</summary>
    public Rect Rect
    {
        get { EnsureLayout(); return _rect; }
    }

    /// <summary>Width and height in reference units.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>From this element's rectangle space to canvas reference units (origin at the canvas's lower-left corner).</summary>
    public Matrix3x2 LocalToCanvas
    {
        get { EnsureLayout(); return _localToCanvas; }
    }

    /// <summary>From this element's rectangle space to screen pixels (origin lower-left, Y up).</summary>
    public Matrix3x2 LocalToScreen
    {
        get { EnsureLayout(); return _localToScreen; }
    }

    /// <summary>Axis-aligned bounds in canvas reference units.</summary>
    public Rect CanvasRect => Rect.Transformed(LocalToCanvas);

    /// <summary>Axis-aligned bounds in screen pixels.</summary>
    public Rect ScreenRect => Rect.Transformed(LocalToScreen);

    /// <summary>
    /// Where the pivot is on screen, in pixels (origin lower-left). Setting it moves the element there
    /// through its local position, whatever its anchors; a canvas cannot be moved.
    /// </summary>
    public Vector2 ScreenPosition
    {
        get => Vector2.Transform(Vector2.Zero, LocalToScreen);
        set
        {
            var parent = ParentRect;
            if (parent is null && GetComponent<Canvas>() is not null)
                throw new InvalidOperationException($"'{SceneObject.Name}' is a canvas; it always covers the screen.");
            var parentToScreen = parent?.LocalToScreen ?? World.Interface.CanvasToScreen;
            if (!Matrix3x2.Invert(parentToScreen, out var screenToParent))
                return;
            var point = Vector2.Transform(value, screenToParent);
            Transform.LocalPosition = new Vector3(point.X, point.Y, Transform.LocalPosition.Z);
        }
    }

    /// <summary>The cached rectangle, for callers that have just refreshed the layout.</summary>
    internal Rect CachedRect => _rect;

    /// <summary>The cached local-to-screen matrix, for callers that have just refreshed the layout.</summary>
    internal Matrix3x2 CachedLocalToScreen => _localToScreen;

    /// <summary>Bumped every time the layout is recomputed; children compare it to know when to follow.</summary>
    internal int LayoutStamp { get; private set; }

    /// <summary>Stretches the element over its parent with the given margins (left/bottom and right/top).</summary>
    public void Stretch(Vector2 marginMin = default, Vector2 marginMax = default)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SetOffsets(marginMin, -marginMax);
    }

    /// <summary>Converts a screen point into this element's rectangle space; false when the element is collapsed to nothing.</summary>
    public bool TryScreenToLocal(Vector2 screenPoint, out Vector2 local)
    {
        EnsureLayout();
        local = _invertible ? Vector2.Transform(screenPoint, _screenToLocal) : default;
        return _invertible;
    }

    /// <summary>True when the screen point falls inside the element's (possibly rotated) rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => TryScreenToLocal(screenPoint, out var local) && _rect.Contains(local);

    // Laying out as soon as the object is live fixes the anchored position before anything can
    // re-parent or move it through its transform.
    protected internal override void Awake() => EnsureLayout();

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        var size = max - min;
        SizeDelta = size;
        AnchoredPosition = min + size * _pivot;
    }

    internal RectTransform? ParentRect => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    internal void EnsureLayout()
    {
        var parent = ParentRect;
        parent?.EnsureLayout();
        Refresh(parent);
    }

    /// <summary>Recomputes the layout if anything it depends on changed; <paramref name="parent"/> must be laid out already.</summary>
    internal void Refresh(RectTransform? parent)
    {
        var model = World.Interface;
        var canvasRoot = parent is null && GetComponent<Canvas>() is not null;
        var parentStamp = parent?.LayoutStamp ?? model.ScreenStamp;
        if (_laidOut && parent == _seenParent && parentStamp == _seenParentStamp && _seenCanvasRoot == canvasRoot
            && _seenTransformVersion == Transform.Version && _seenPropertiesVersion == _propertiesVersion)
            return;

        if (canvasRoot)
        {
            var size = model.CanvasSize;
            _rect = new Rect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
            _localToCanvas = Matrix3x2.CreateTranslation(size * 0.5f);
        }
        else
        {
            var parentRect = parent?._rect ?? default;
            var size = parentRect.Size * (_anchorMax - _anchorMin) + _sizeDelta;
            var anchorPoint = parentRect.Min + parentRect.Size * Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
            // The first layout (also the first one inside an interface parent) reads the local position
            // as an anchored position; later ones keep the anchored position when the parent's
            // rectangle, the anchors or the pivot change. A move from one interface parent to another
            // keeps the local position as the re-parenting left it.
            if (!_laidOut || parent == _seenParent || _seenParent is null)
                Rebase(anchorPoint);
            _anchorPoint = anchorPoint;
            _rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
            var local = LocalMatrix(Transform);
            _localToCanvas = parent is null ? local : local * parent._localToCanvas;
        }
        _localToScreen = _localToCanvas * model.CanvasToScreen;
        _invertible = Matrix3x2.Invert(_localToScreen, out _screenToLocal);

        _laidOut = true;
        _seenParent = parent;
        _seenParentStamp = parentStamp;
        _seenCanvasRoot = canvasRoot;
        _seenTransformVersion = Transform.Version;
        _seenPropertiesVersion = _propertiesVersion;
        LayoutStamp++;
    }

    private void Rebase(Vector2 anchorPoint)
    {
        var shift = anchorPoint - _anchorPoint;
        if (shift == Vector2.Zero)
            return;
        var local = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(local.X + shift.X, local.Y + shift.Y, local.Z);
    }

    /// <summary>The transform's local placement seen from the front: its rotated and scaled X and Y axes and its X/Y offset.</summary>
    private static Matrix3x2 LocalMatrix(Transform transform)
    {
        var rotation = transform.LocalRotation;
        var scale = transform.LocalScale;
        var position = transform.LocalPosition;
        var xAxis = Vector3.Transform(new Vector3(scale.X, 0, 0), rotation);
        var yAxis = Vector3.Transform(new Vector3(0, scale.Y, 0), rotation);
        return new Matrix3x2(xAxis.X, xAxis.Y, yAxis.X, yAxis.Y, position.X, position.Y);
    }
}
