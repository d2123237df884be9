using System.Numerics;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.UI;

/// <summary>
/// The canvases of the scene and the routing of the pointer to their elements.
/// </summary>
/// <remarks>
/// <para>Every frame, after the physics steps and before the frame updates, the system reads
/// <see cref="Engine.Input"/> and finds the topmost element under the pointer: canvases from
/// the highest <see cref="Canvas.SortOrder"/> down (enabled, active and with
/// <see cref="Canvas.BlocksTouches"/>), and within a canvas its graphics from the last drawn
/// to the first. The hit is the first active <see cref="Graphic"/> with
/// <see cref="Graphic.RaycastTarget"/> whose rectangle holds the point and whose canvas groups
/// block raycasts. An event goes to the handlers on the hit object or, when it has none, on the
/// nearest ancestor that has one.</para>
/// <para>Going down presses the down handler (or, lacking one, the click handler); while held,
/// moving past <see cref="DragThreshold"/> begins a drag of the drag handler, which then gets
/// every move and an end on release; releasing sends up to the pressed object and a click when
/// released over the same object. Enter and exit follow the element under the pointer, pressed
/// or not.</para>
/// <para>Keyboard and gamepad navigation between the controls follows the pointer routing in
/// the same step (see <see cref="Navigation"/>).</para>
/// </remarks>
public sealed class UiSystem : IEngineSystem
{
    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Selectable> _selectables = [];
    private readonly List<SceneObject> _hovered = [];
    private readonly List<SceneObject> _newHovered = [];
    private readonly PointerEventData _pointer = new();
    private ITextMeasurer _measurer = HeadlessTextMeasurer.Instance;
    private bool _enabled = true;
    private bool _orderDirty;
    private int _registrations;
    private bool _pressActive;
    private bool _pressOnUi;

    internal UiSystem(Engine engine)
    {
        _engine = engine;
        Navigation = new FocusNavigator(this);
    }

    /// <summary>Keyboard and gamepad focus navigation between the controls on screen.</summary>
    public FocusNavigator Navigation { get; }

    /// <summary>
    /// Whether the pointer is routed to the UI. Turning it off ends a press or drag under way
    /// (up and end-drag, no click), sends exits, and then routes nothing until turned on again.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (!value)
            {
                CancelPointer();
            }
        }
    }

    /// <summary>Measures text for labels; the headless approximation unless the window installs its font's.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => _measurer;
        set => _measurer = value ?? HeadlessTextMeasurer.Instance;
    }

    /// <summary>How far, in pixels, a held pointer must move before a drag begins (5 by default).</summary>
    public float DragThreshold { get; set; } = 5f;

    /// <summary>
    /// True when, as of this frame's routing, the pointer is over a UI element that takes
    /// touches or the press under way began on one; gameplay ignores such touches. False while
    /// the system is disabled.
    /// </summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>The topmost object under the pointer as of this frame's routing, or null.</summary>
    public SceneObject? HoveredObject => _pointer.PointerEnter;

    /// <summary>The object holding the current press, or null.</summary>
    public SceneObject? PressedObject => _pointer.PointerPress;

    /// <summary>The state of the primary pointer as the handlers see it.</summary>
    public PointerEventData Pointer => _pointer;

    internal Engine Engine => _engine;

    /// <summary>
    /// Raised for every click a <see cref="Button"/> takes, before the button's own listeners:
    /// one place for whatever every button does alike (its click sound).
    /// </summary>
    public event Action<Button>? ButtonClicked;

    internal void NotifyButtonClicked(Button button)
    {
        try
        {
            ButtonClicked?.Invoke(button);
        }
        catch (Exception e)
        {
            // a broken click sound must not swallow the click itself
            _engine.Log.Error($"A {nameof(ButtonClicked)} listener failed for '{button.Name}'", e);
        }
    }

    internal int StructureVersion { get; private set; }

    /// <summary>Clears <paramref name="results"/> and fills it with the enabled, active canvases from the back to the front.</summary>
    public void GetCanvasesInDrawOrder(List<Canvas> results)
    {
        results.Clear();
        EnsureOrder();
        foreach (var c in _canvases)
        {
            if (c.IsActiveAndEnabled)
            {
                results.Add(c);
            }
        }
    }

    /// <summary>True when a UI element that takes touches lies under the screen point (pixels, top-left origin).</summary>
    public bool IsPointOverUi(Vector2 screenPixels) => RaycastTop(screenPixels, out _);

    /// <summary>
    /// Clears <paramref name="results"/> and fills it with every graphic that would take a touch
    /// at the screen point, the topmost first (the first one is the one routing uses).
    /// </summary>
    public void RaycastAll(Vector2 screenPixels, List<RaycastResult> results)
    {
        results.Clear();
        EnsureOrder();
        for (var ci = _canvases.Count - 1; ci >= 0; ci--)
        {
            var canvas = _canvases[ci];
            if (!TakesTouches(canvas))
            {
                continue;
            }
            var graphics = canvas.Graphics;
            for (var gi = graphics.Count - 1; gi >= 0; gi--)
            {
                if (Hits(graphics[gi], screenPixels))
                {
                    results.Add(new RaycastResult(graphics[gi], canvas, screenPixels, gi));
                }
            }
        }
    }

    void IEngineSystem.BeforeUpdate()
    {
        for (var i = 0; i < _selectables.Count; i++)
        {
            _selectables[i].RefreshState(false);
        }
        var input = _engine.Input;
        if (!_enabled)
        {
            IsPointerOverUi = false;
            Navigation.Update(input);
            return;
        }
        _pointer.Position = input.PointerPosition;
        _pointer.Delta = input.PointerDelta;
        var hit = RaycastTop(input.PointerPosition, out var result);
        _pointer.CurrentRaycast = result;
        UpdateHover(hit ? result.SceneObject : null);
        if (_pressActive && (input.PointerUp || input.PointerDown))
        {
            Release(result, hit);
        }
        if (input.PointerDown)
        {
            Press(result, hit);
        }
        if (_pressActive && input.PointerHeld)
        {
            Drag();
        }
        if (_pressActive && input.PointerUp && !input.PointerHeld)
        {
            Release(result, hit);
        }
        IsPointerOverUi = hit || (_pressActive && _pressOnUi);
        Navigation.Update(input);
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            canvas.RegistrationIndex = ++_registrations;
            _canvases.Add(canvas);
            _orderDirty = true;
        }
        StructureChanged();
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        StructureChanged();
    }

    internal void CanvasOrderChanged() => _orderDirty = true;

    internal void StructureChanged() => StructureVersion++;

    internal void Register(Selectable selectable)
    {
        if (!_selectables.Contains(selectable))
        {
            _selectables.Add(selectable);
        }
    }

    internal void Unregister(Selectable selectable) => _selectables.Remove(selectable);

    internal List<Selectable> Selectables => _selectables;

    internal bool RaycastTopAt(Vector2 point, out RaycastResult result) => RaycastTop(point, out result);

    // ------------------------------------------------------------------ raycasting

    private void EnsureOrder()
    {
        if (!_orderDirty)
        {
            return;
        }
        // insertion sort: few canvases, usually already in order, and no comparer allocation
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && DrawsAfter(_canvases[j], c))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
        _orderDirty = false;
    }

    private static bool DrawsAfter(Canvas a, Canvas b) =>
        a.SortOrder > b.SortOrder || (a.SortOrder == b.SortOrder && a.RegistrationIndex > b.RegistrationIndex);

    private static bool TakesTouches(Canvas canvas) =>
        canvas.BlocksTouches && canvas.IsActiveAndEnabled && GraphicRaycaster.Allows(canvas.SceneObject);

    private static bool Hits(Graphic g, Vector2 point) =>
        g.RaycastTarget && g.IsActiveAndEnabled && g.Raycast(point) && CanvasGroup.AllowsRaycasts(g.SceneObject);

    private bool RaycastTop(Vector2 point, out RaycastResult result)
    {
        EnsureOrder();
        for (var ci = _canvases.Count - 1; ci >= 0; ci--)
        {
            var canvas = _canvases[ci];
            if (!TakesTouches(canvas))
            {
                continue;
            }
            var graphics = canvas.Graphics;
            for (var gi = graphics.Count - 1; gi >= 0; gi--)
            {
                if (Hits(graphics[gi], point))
                {
                    result = new RaycastResult(graphics[gi], canvas, point, gi);
                    return true;
                }
            }
        }
        result = default;
        return false;
    }

    // ------------------------------------------------------------------ routing

    private void UpdateHover(SceneObject? top)
    {
        if (top == _pointer.PointerEnter && (top == null || !top.IsDestroyed))
        {
            return;
        }
        _newHovered.Clear();
        for (var t = top?.Transform; t != null; t = t.Parent)
        {
            _newHovered.Add(t.SceneObject);
        }
        for (var i = 0; i < _hovered.Count; i++)
        {
            if (!_newHovered.Contains(_hovered[i]))
            {
                SendTo(_hovered[i], PointerEventKind.Exit);
            }
        }
        for (var i = 0; i < _newHovered.Count; i++)
        {
            if (!_hovered.Contains(_newHovered[i]))
            {
                SendTo(_newHovered[i], PointerEventKind.Enter);
            }
        }
        _hovered.Clear();
        _hovered.AddRange(_newHovered);
        _pointer.PointerEnter = top;
    }

    private void Press(RaycastResult result, bool hit)
    {
        _pressActive = true;
        _pressOnUi = hit;
        _pointer.IsPressed = true;
        _pointer.IsDragging = false;
        _pointer.EligibleForClick = true;
        _pointer.PressPosition = _pointer.Position;
        _pointer.PressRaycast = result;
        if (!hit)
        {
            _pointer.RawPointerPress = null;
            _pointer.PointerPress = null;
            _pointer.PointerDrag = null;
            return;
        }
        var go = result.SceneObject;
        _pointer.RawPointerPress = go;
        var target = FindHandler(go, PointerEventKind.Down);
        if (target != null)
        {
            SendTo(target, PointerEventKind.Down);
        }
        else
        {
            target = FindHandler(go, PointerEventKind.Click);
        }
        _pointer.PointerPress = target;
        _pointer.PointerDrag = FindHandler(go, PointerEventKind.Drag);
    }

    private void Drag()
    {
        var drag = _pointer.PointerDrag;
        if (drag == null)
        {
            return;
        }
        if (!_pointer.IsDragging)
        {
            if (Vector2.DistanceSquared(_pointer.Position, _pointer.PressPosition) < DragThreshold * DragThreshold)
            {
                return;
            }
            _pointer.IsDragging = true;
            SendTo(drag, PointerEventKind.BeginDrag);
            if (_pointer.PointerPress != drag && _pointer.PointerPress != null)
            {
                // the drag takes the press over: a button inside a dragged area is not clicked
                SendTo(_pointer.PointerPress, PointerEventKind.Up);
                _pointer.PointerPress = null;
                _pointer.EligibleForClick = false;
            }
        }
        if (_pointer.Delta != Vector2.Zero)
        {
            SendTo(drag, PointerEventKind.Drag);
        }
    }

    private void Release(RaycastResult result, bool hit)
    {
        var press = _pointer.PointerPress;
        if (press != null)
        {
            SendTo(press, PointerEventKind.Up);
            var clickTarget = hit ? FindHandler(result.SceneObject, PointerEventKind.Click) : null;
            if (_pointer.EligibleForClick && clickTarget == press)
            {
                var now = _engine.Time.UnscaledTime;
                _pointer.ClickCount = now - _pointer.ClickTime < 0.5 ? _pointer.ClickCount + 1 : 1;
                _pointer.ClickTime = now;
                SendTo(press, PointerEventKind.Click);
            }
        }
        if (_pointer.IsDragging && _pointer.PointerDrag != null)
        {
            SendTo(_pointer.PointerDrag, PointerEventKind.EndDrag);
        }
        ClearPress();
    }

    private void CancelPointer()
    {
        if (_pressActive)
        {
            if (_pointer.PointerPress != null)
            {
                SendTo(_pointer.PointerPress, PointerEventKind.Up);
            }
            if (_pointer.IsDragging && _pointer.PointerDrag != null)
            {
                SendTo(_pointer.PointerDrag, PointerEventKind.EndDrag);
            }
            ClearPress();
        }
        UpdateHover(null);
        IsPointerOverUi = false;
    }

    private void ClearPress()
    {
        _pressActive = false;
        _pressOnUi = false;
        _pointer.IsPressed = false;
        _pointer.IsDragging = false;
        _pointer.EligibleForClick = false;
        _pointer.PointerPress = null;
        _pointer.RawPointerPress = null;
        _pointer.PointerDrag = null;
    }

    // the object itself or its nearest ancestor with an active handler of the kind
    private static SceneObject? FindHandler(SceneObject start, PointerEventKind kind)
    {
        for (var t = start.Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i].IsActiveAndEnabled && Handles(comps[i], kind))
                {
                    return o;
                }
            }
        }
        return null;
    }

    private static bool Handles(Component c, PointerEventKind kind) => kind switch
    {
        PointerEventKind.Down => c is IPointerDownHandler,
        PointerEventKind.Up => c is IPointerUpHandler,
        PointerEventKind.Click => c is IPointerClickHandler,
        PointerEventKind.Enter => c is IPointerEnterHandler,
        PointerEventKind.Exit => c is IPointerExitHandler,
        PointerEventKind.BeginDrag => c is IBeginDragHandler,
        PointerEventKind.Drag => c is IDragHandler,
        PointerEventKind.EndDrag => c is IEndDragHandler,
        _ => false,
    };

    // every active handler of the kind on the object itself
    private void SendTo(SceneObject o, PointerEventKind kind)
    {
        if (o.IsDestroyed)
        {
            return;
        }
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled || !Handles(c, kind))
            {
                continue;
            }
            _pointer.Reset();
            try
            {
                switch (kind)
                {
                    case PointerEventKind.Down: ((IPointerDownHandler)c).OnPointerDown(_pointer); break;
                    case PointerEventKind.Up: ((IPointerUpHandler)c).OnPointerUp(_pointer); break;
                    case PointerEventKind.Click: ((IPointerClickHandler)c).OnPointerClick(_pointer); break;
                    case PointerEventKind.Enter: ((IPointerEnterHandler)c).OnPointerEnter(_pointer); break;
                    case PointerEventKind.Exit: ((IPointerExitHandler)c).OnPointerExit(_pointer); break;
                    case PointerEventKind.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag(_pointer); break;
                    case PointerEventKind.Drag: ((IDragHandler)c).OnDrag(_pointer); break;
                    case PointerEventKind.EndDrag: ((IEndDragHandler)c).OnEndDrag(_pointer); break;
                }
            }
            catch (Exception e)
            {
                _engine.Log.Error($"{c.GetType().Name} on '{o.Name}' failed handling pointer {kind}", e);
            }
        }
    }

    private enum PointerEventKind
    {
        Down,
        Up,
        Click,
        Enter,
        Exit,
        BeginDrag,
        Drag,
        EndDrag,
    }
}
