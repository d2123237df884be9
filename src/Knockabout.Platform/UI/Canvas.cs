using System.Numerics;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.UI;

/// <summary>
/// The root of a screen-space UI tree. Its rectangle covers the whole screen; the elements
/// below it are laid out in canvas units, scaled to pixels by <see cref="ScaleFactor"/>, drawn
/// in tree order (parents first, then children in sibling order) and drawn above canvases of a
/// lower <see cref="SortOrder"/>. Turning the component off hides the canvas and stops its touches.
/// </summary>
public sealed class Canvas : Component
{
    [TemplateField] private int _sortOrder;
    [TemplateField] private Vector2 _referenceResolution = new(1080f, 1920f);
    [TemplateField] private float _matchWidthOrHeight = 0.5f;
    [TemplateField] private bool _blocksTouches = true;

    private readonly List<Graphic> _graphics = [];
    private int _graphicsHierarchyVersion = -1;
    private int _graphicsStructureVersion = -1;
    private float _scaleFactor = 1f;
    private int _scaleScreenVersion = -1;
    private int _scaleSettingsVersion = -1;
    private UiSystem? _registeredWith;

    /// <summary>Draw order among canvases: a higher order draws on top and gets touches first; canvases of equal order draw in the order they were enabled.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder != value)
            {
                _sortOrder = value;
                _registeredWith?.CanvasOrderChanged();
            }
        }
    }

    /// <summary>The screen size, in pixels, the layout was designed for (1080 × 1920 by default).</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (value.X <= 0f || value.Y <= 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the reference resolution must be positive");
            }
            _referenceResolution = value;
            SettingsVersion++;
        }
    }

    /// <summary>
    /// How the scale follows the screen: 0 matches the width, 1 the height, values between blend
    /// the two in log space (0.5 by default).
    /// </summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set
        {
            _matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
            SettingsVersion++;
        }
    }

    /// <summary>Whether touches are routed to this canvas's elements; when false they neither receive nor block touches.</summary>
    public bool BlocksTouches
    {
        get => _blocksTouches;
        set => _blocksTouches = value;
    }

    /// <summary>
    /// Screen pixels per canvas unit:
    /// exp(lerp(ln(screenWidth / referenceWidth), ln(screenHeight / referenceHeight), match)).
    /// A canvas nested in another canvas uses the outermost canvas's factor.
    /// </summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            if (root != this)
            {
                return root.ScaleFactor;
            }
            var screen = EngineOrNull?.Screen;
            var screenVersion = screen?.Version ?? 0;
            if (screenVersion != _scaleScreenVersion || SettingsVersion != _scaleSettingsVersion)
            {
                _scaleFactor = screen == null ? 1f : ComputeScaleFactor(screen.Width, screen.Height, _referenceResolution, _matchWidthOrHeight);
                _scaleScreenVersion = screenVersion;
                _scaleSettingsVersion = SettingsVersion;
            }
            return _scaleFactor;
        }
    }

    /// <summary>The outermost canvas this one sits in (itself when it has no canvas above it).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c != null)
                {
                    root = c;
                }
            }
            return root;
        }
    }

    /// <summary>The canvas's own rectangle (covers the screen when the canvas is a root).</summary>
    public RectTransform RectTransform => UiUtility.RequireRect(this);

    internal int SettingsVersion { get; private set; }

    internal int RegistrationIndex { get; set; }

    /// <summary>The scale factor for a screen of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public static float ComputeScaleFactor(int width, int height, Vector2 referenceResolution, float matchWidthOrHeight)
    {
        var logW = MathF.Log(width / referenceResolution.X);
        var logH = MathF.Log(height / referenceResolution.Y);
        return MathF.Exp(logW + (logH - logW) * Math.Clamp(matchWidthOrHeight, 0f, 1f));
    }

    /// <inheritdoc />
    protected internal override void OnCreate() => UiUtility.RequireRect(this);

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        _registeredWith = Engine.Ui;
        _registeredWith.Register(this);
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        _registeredWith?.Unregister(this);
        _registeredWith = null;
    }

    /// <summary>
    /// Clears <paramref name="results"/> and fills it with this canvas's active, enabled graphics
    /// in draw order (the first draws first, at the back). Graphics of a canvas nested in this one
    /// belong to that canvas. The order is cached and rebuilt only when the hierarchy changes or
    /// a graphic is enabled or disabled, so this allocates nothing in steady state.
    /// </summary>
    public void CollectGraphics(List<Graphic> results)
    {
        results.Clear();
        var list = Graphics;
        for (var i = 0; i < list.Count; i++)
        {
            results.Add(list[i]);
        }
    }

    internal List<Graphic> Graphics
    {
        get
        {
            var engine = EngineOrNull;
            if (engine == null)
            {
                _graphics.Clear();
                return _graphics;
            }
            if (engine.HierarchyVersion != _graphicsHierarchyVersion || engine.Ui.StructureVersion != _graphicsStructureVersion)
            {
                _graphics.Clear();
                if (SceneObject.ActiveInHierarchy)
                {
                    Gather(SceneObject, true);
                }
                _graphicsHierarchyVersion = engine.HierarchyVersion;
                _graphicsStructureVersion = engine.Ui.StructureVersion;
            }
            return _graphics;
        }
    }

    private void Gather(SceneObject o, bool isRoot)
    {
        if (!o.ActiveSelf || o.IsDestroying)
        {
            return;
        }
        if (!isRoot && o.GetComponent<Canvas>() != null)
        {
            return; // a nested canvas draws its own tree
        }
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.Enabled && !g.IsDestroyed)
            {
                _graphics.Add(g);
            }
        }
        var t = o.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            Gather(t.GetChild(i).SceneObject, false);
        }
    }
}
