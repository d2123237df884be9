using System.Numerics;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.UI;

/// <summary>
/// The rectangle of a UI object, placed relative to its parent's rectangle by anchors, a pivot,
/// an anchored position and a size delta. Every UI object under a <see cref="Canvas"/> carries
/// one; the object's <see cref="Transform.LocalScale"/> (x, y) and its
/// <see cref="Transform.LocalRotation"/> about Z apply around the pivot, while
/// <see cref="Transform.LocalPosition"/> is not used (the rectangle places the object).
/// </summary>
/// <remarks>
/// <para><b>Canvas space</b> (anchors, pivot, anchored position, size delta, <see cref="Rect"/>):
/// canvas units (reference-resolution pixels), origin at the bottom-left, x to the right, y up.
/// Anchors and pivot are fractions of a rectangle: (0, 0) its bottom-left corner, (1, 1) its
/// top-right. A positive Z rotation turns the element counter-clockwise as seen on screen.</para>
/// <para><b>Screen space</b> (every method with "Screen" in its name): pixels of the drawing
/// surface, origin at the top-left, x to the right, y down, the same as
/// <see cref="Input.InputState.PointerPosition"/>.</para>
/// <para>The rectangle of a canvas's own object covers the whole screen; its anchors, anchored
/// position and size delta are ignored. A rectangle whose parent has none and which is on no
/// canvas is laid out inside the screen at one canvas unit per pixel.</para>
/// <para>Layout is computed when read and cached; it is recomputed only after this rectangle,
/// its parent's layout, its transform (<see cref="Transform.Version"/>) or the screen size
/// (<see cref="Screen.Version"/>) changed.</para>
/// </remarks>
public sealed class RectTransform : Component
{
    private static readonly Screen TemplateScreen = new();

    [TemplateField] private Vector2 _anchorMin = new(0.5f);
    [TemplateField] private Vector2 _anchorMax = new(0.5f);
    [TemplateField] private Vector2 _pivot = new(0.5f);
    [TemplateField] private Vector2 _anchoredPosition;
    [TemplateField] private Vector2 _sizeDelta = new(100f);

    private UiFrame _frame;
    private bool _dirty = true;
    private int _stamp;
    private int _transformVersion = -1;
    private int _screenVersion = -1;
    private int _parentStamp = -1;
    private int _canvasVersion = -1;
    private RectTransform? _parent;
    private Canvas? _canvas;

    /// <summary>Lower-left anchor as a fraction of the parent rectangle (0..1 each axis).</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    /// <summary>Upper-right anchor as a fraction of the parent rectangle (0..1 each axis).</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    /// <summary>The point the rectangle is positioned, scaled and rotated about, as a fraction of its own size.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    /// <summary>Offset of the pivot from the anchor reference point (the anchors blended by the pivot), in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value);
    }

    /// <summary>The size minus the distance between the anchors, in canvas units (the plain size when both anchors coincide).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor, in canvas units.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var d = value - OffsetMin;
            _sizeDelta -= d;
            _anchoredPosition += d * (Vector2.One - _pivot);
            _dirty = true;
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor, in canvas units.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = value - OffsetMax;
            _sizeDelta += d;
            _anchoredPosition += d * _pivot;
            _dirty = true;
        }
    }

    /// <summary>The rectangle in its own canvas-unit space: origin at the pivot, y up, before scale and rotation.</summary>
    public Rect Rect
    {
        get
        {
            EnsureLayout();
            return _frame.Rect;
        }
    }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>The rectangle of the parent object, or null when the parent has none.</summary>
    public RectTransform? ParentRect => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    /// <summary>The nearest canvas on this object or an ancestor, or null.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>Screen position of the pivot in pixels (top-left origin, y down).</summary>
    public Vector2 ScreenPivot
    {
        get
        {
            EnsureLayout();
            return _frame.PivotPixels;
        }
    }

    /// <summary>Accumulated rotation in degrees, counter-clockwise as seen on screen (a renderer working in y-down pixels turns by the negated angle).</summary>
    public float ScreenRotation
    {
        get
        {
            EnsureLayout();
            return _frame.Radians * (180f / MathF.PI);
        }
    }

    /// <summary>Screen pixels per canvas unit along the rectangle's own axes (canvas scale factor times the accumulated local scales).</summary>
    public Vector2 ScreenScale
    {
        get
        {
            EnsureLayout();
            return _frame.Scale;
        }
    }

    /// <summary>Increases each time the layout of this rectangle is recomputed; lets readers cache what they derive from it.</summary>
    public int LayoutVersion
    {
        get
        {
            EnsureLayout();
            return _stamp;
        }
    }

    /// <summary>
    /// The rectangle in screen pixels with its scale applied but its rotation left out: the
    /// un-rotated quad, placed around <see cref="ScreenPivot"/>. <see cref="Rect.X"/>,
    /// <see cref="Rect.Y"/> is its top-left corner. Draw it turned by <see cref="ScreenRotation"/>
    /// about <see cref="ScreenPivot"/>.
    /// </summary>
    public Rect GetScreenRect()
    {
        EnsureLayout();
        var r = _frame.Rect;
        var p = _frame.PivotPixels;
        var x0 = p.X + r.XMin * _frame.Scale.X;
        var x1 = p.X + r.XMax * _frame.Scale.X;
        var y0 = p.Y - r.YMax * _frame.Scale.Y;
        var y1 = p.Y - r.YMin * _frame.Scale.Y;
        return Rect.FromMinMax(new Vector2(MathF.Min(x0, x1), MathF.Min(y0, y1)), new Vector2(MathF.Max(x0, x1), MathF.Max(y0, y1)));
    }

    /// <summary>
    /// Writes the four corners in screen pixels, rotation and scale applied, in the order
    /// bottom-left, top-left, top-right, bottom-right (of the rectangle's own, unrotated sides).
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="corners"/> holds fewer than four items.</exception>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("four corners are written", nameof(corners));
        }
        EnsureLayout();
        var r = _frame.Rect;
        corners[0] = _frame.ToScreen(new Vector2(r.XMin, r.YMin));
        corners[1] = _frame.ToScreen(new Vector2(r.XMin, r.YMax));
        corners[2] = _frame.ToScreen(new Vector2(r.XMax, r.YMax));
        corners[3] = _frame.ToScreen(new Vector2(r.XMax, r.YMin));
    }

    /// <summary>True when the screen point (pixels, top-left origin) lies on the rectangle, rotation and scale considered.</summary>
    public bool ContainsScreenPoint(Vector2 pixels)
    {
        EnsureLayout();
        return _frame.FromScreen(pixels, out var local) && _frame.Rect.Contains(local);
    }

    /// <summary>
    /// Turns a screen point (pixels) into this rectangle's own space (canvas units, origin at
    /// the pivot, y up). False when the rectangle is scaled to nothing.
    /// </summary>
    public bool ScreenPointToLocal(Vector2 pixels, out Vector2 local)
    {
        EnsureLayout();
        return _frame.FromScreen(pixels, out local);
    }

    /// <summary>Turns a point of this rectangle's own space (canvas units, origin at the pivot, y up) into screen pixels.</summary>
    public Vector2 LocalToScreenPoint(Vector2 local)
    {
        EnsureLayout();
        return _frame.ToScreen(local);
    }

    /// <summary>
    /// The <see cref="AnchoredPosition"/> that would put this rectangle's pivot on the screen
    /// point (pixels), with the current anchors and parent. False (and the current anchored
    /// position) for a canvas's own rectangle or a parent scaled to nothing.
    /// </summary>
    public bool ScreenPointToAnchoredPosition(Vector2 pixels, out Vector2 anchoredPosition)
    {
        anchoredPosition = _anchoredPosition;
        var parent = ParentRect;
        if (parent == null && SceneObject.GetComponent<Canvas>() != null)
        {
            return false;
        }
        var pf = ParentFrame(parent);
        if (!pf.FromScreen(pixels, out var local))
        {
            return false;
        }
        anchoredPosition = local - AnchorReference(pf.Rect);
        return true;
    }

    /// <summary>Sets both anchors at once.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        _anchorMin = min;
        _anchorMax = max;
        _dirty = true;
    }

    /// <summary>Makes the rectangle fill its parent exactly: anchors at the parent's corners, no offsets.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = Vector2.Zero;
        _dirty = true;
    }

    /// <summary>Sets the size along one axis in canvas units, keeping the anchors (adjusts <see cref="SizeDelta"/>).</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parentSize = ParentFrame(ParentRect).Rect.Size;
        if (axis == RectAxis.Horizontal)
        {
            _sizeDelta.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        }
        else
        {
            _sizeDelta.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        }
        _dirty = true;
    }

    internal ref readonly UiFrame Frame
    {
        get
        {
            EnsureLayout();
            return ref _frame;
        }
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field != value)
        {
            field = value;
            _dirty = true;
        }
    }

    private Screen Screen => EngineOrNull?.Screen ?? TemplateScreen;

    private UiFrame ParentFrame(RectTransform? parent)
    {
        if (parent != null)
        {
            return parent.Frame;
        }
        var s = Screen;
        return UiFrame.Screen(s.Width, s.Height, Vector2.Zero, 1f);
    }

    private Vector2 AnchorReference(Rect parentRect)
    {
        var aMin = parentRect.PointAt(_anchorMin);
        var aMax = parentRect.PointAt(_anchorMax);
        return aMin + (aMax - aMin) * _pivot;
    }

    private void EnsureLayout()
    {
        var parent = ParentRect;
        var screen = Screen;
        var transformVersion = Transform.Version;
        var parentStamp = 0;
        Canvas? canvas = null;
        var canvasVersion = 0;
        if (parent != null)
        {
            parent.EnsureLayout();
            parentStamp = parent._stamp;
        }
        else
        {
            canvas = SceneObject.GetComponent<Canvas>();
            canvasVersion = canvas?.SettingsVersion ?? 0;
        }
        if (!_dirty && transformVersion == _transformVersion && screen.Version == _screenVersion && parent == _parent
            && parentStamp == _parentStamp && canvas == _canvas && canvasVersion == _canvasVersion)
        {
            return;
        }
        if (canvas != null)
        {
            _frame = UiFrame.Screen(screen.Width, screen.Height, _pivot, canvas.ScaleFactor);
        }
        else
        {
            var pf = parent != null ? parent._frame : UiFrame.Screen(screen.Width, screen.Height, Vector2.Zero, 1f);
            var aMin = pf.Rect.PointAt(_anchorMin);
            var aMax = pf.Rect.PointAt(_anchorMax);
            var size = aMax - aMin + _sizeDelta;
            var pivotInParent = aMin + (aMax - aMin) * _pivot + _anchoredPosition;
            var scale = Transform.LocalScale;
            _frame.Rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
            _frame.PivotPixels = pf.ToScreen(pivotInParent);
            _frame.Scale = pf.Scale * new Vector2(scale.X, scale.Y);
            _frame.SetRotation(pf.Radians + LocalAngle(Transform.LocalRotation));
        }
        _dirty = false;
        _transformVersion = transformVersion;
        _screenVersion = screen.Version;
        _parent = parent;
        _parentStamp = parentStamp;
        _canvas = canvas;
        _canvasVersion = canvasVersion;
        _stamp++;
    }

    // the turn about Z, read from where the rotation takes the x axis (exact for pure Z turns)
    private static float LocalAngle(Quaternion q)
    {
        if (q.X == 0f && q.Y == 0f && q.Z == 0f)
        {
            return 0f;
        }
        var x = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(x.Y, x.X);
    }
}
