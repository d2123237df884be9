using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.UI;

/// <summary>
/// Something a canvas draws on its rectangle: an <see cref="Image"/> or a <see cref="Label"/>.
/// Its drawn colour is <see cref="Color"/> tinted by the state of a button or slider
/// (<see cref="TintColor"/>) and faded by the alpha of the canvas groups above it
/// (<see cref="EffectiveColor"/>). With <see cref="RaycastTarget"/> it takes touches.
/// </summary>
public abstract class Graphic : Component
{
    [TemplateField] private Color _color = Color.White;
    private RectTransform? _rect;
    private Color _tintFrom = Color.White;
    private Color _tintTo = Color.White;
    private double _tintStart;
    private float _tintDuration;

    /// <summary>The base colour (white by default).</summary>
    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Whether touches hit this graphic (and are blocked by it).</summary>
    [field: TemplateField]
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The rectangle the graphic fills.</summary>
    public RectTransform RectTransform => _rect is { IsDestroyed: false } ? _rect : _rect = UiUtility.RequireRect(this);

    /// <summary>The canvas that draws this graphic (the nearest on the object or above), or null.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>The current state tint of a button or slider using this graphic (white when none), mid-fade included.</summary>
    public Color TintColor
    {
        get
        {
            if (_tintDuration <= 0f || EngineOrNull == null)
            {
                return _tintTo;
            }
            var t = (float)((Engine.Time.UnscaledTime - _tintStart) / _tintDuration);
            if (t >= 1f)
            {
                _tintDuration = 0f;
                return _tintTo;
            }
            return Color.Lerp(_tintFrom, _tintTo, MathX.Clamp01(t));
        }
    }

    /// <summary>The product of the alphas of the canvas groups on this object and above.</summary>
    public float GroupAlpha => CanvasGroup.GetGroupAlpha(SceneObject);

    /// <summary>The colour to draw with: <see cref="Color"/> × <see cref="TintColor"/>, its alpha multiplied by <see cref="GroupAlpha"/>.</summary>
    public Color EffectiveColor
    {
        get
        {
            var c = _color * TintColor;
            return c with { A = c.A * GroupAlpha };
        }
    }

    /// <summary>Fades the state tint to <paramref name="target"/> over <paramref name="seconds"/> of unscaled time (at once for 0).</summary>
    public void CrossFadeTint(Color target, float seconds)
    {
        var current = TintColor;
        if (current == target && _tintTo == target)
        {
            return;
        }
        _tintFrom = current;
        _tintTo = target;
        _tintDuration = EngineOrNull == null ? 0f : MathF.Max(0f, seconds);
        _tintStart = EngineOrNull?.Time.UnscaledTime ?? 0;
    }

    /// <summary>True when the screen point (pixels) hits this graphic; by default anywhere on its rectangle.</summary>
    public virtual bool Raycast(Vector2 screenPixels) => RectTransform.ContainsScreenPoint(screenPixels);

    /// <inheritdoc />
    protected internal override void OnCreate() => UiUtility.RequireRect(this);

    /// <inheritdoc />
    protected internal override void OnEnable() => Engine.Ui.StructureChanged();

    /// <inheritdoc />
    protected internal override void OnDisable() => Engine.Ui.StructureChanged();
}
