using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.UI;

/// <summary>
/// Text drawn in the rectangle, sized in canvas units, with optional rich-text size tags (see
/// <see cref="UI.RichText"/>), an outline and a drop shadow. <see cref="GetLayout"/> gives the
/// renderer the text broken into lines and placed in pixels; it is measured through
/// <see cref="UiSystem.TextMeasurer"/>.
/// </summary>
public sealed class Label : Graphic
{
    [TemplateField] private string _text = "";
    [TemplateField] private float _fontSize = 36f;
    [TemplateField] private float _minFontSize = 10f;
    [TemplateField] private TextAlignment _alignment = TextAlignment.Center;
    [TemplateField] private bool _bold;
    [TemplateField] private bool _richText = true;
    [TemplateField] private TextWrapMode _wrapMode = TextWrapMode.Wrap;
    [TemplateField] private TextOverflow _overflow = TextOverflow.Overflow;

    private readonly TextLayout _layout = new();
    private readonly TextLayout _scratch = new();
    private bool _settingsChanged = true;
    private Vector2 _measuredRectSize = new(-1f);
    private float _measuredScale = -1f;
    private ITextMeasurer? _measuredWith;
    private int _placedVersion = -1;

    /// <summary>The text (never null); with <see cref="RichText"/> on it may hold size tags.</summary>
    public string Text
    {
        get => _text;
        set => Change(ref _text, value ?? "");
    }

    /// <summary>Font size in canvas units (36 by default).</summary>
    public float FontSize
    {
        get => _fontSize;
        set => Change(ref _fontSize, MathF.Max(0f, value));
    }

    /// <summary>The smallest size, in canvas units, <see cref="TextOverflow.Shrink"/> goes down to (10 by default).</summary>
    public float MinFontSize
    {
        get => _minFontSize;
        set => Change(ref _minFontSize, MathF.Max(0f, value));
    }

    /// <summary>Where the text sits in the rectangle (centred by default).</summary>
    public TextAlignment Alignment
    {
        get => _alignment;
        set => Change(ref _alignment, value);
    }

    /// <summary>Bold type.</summary>
    public bool Bold
    {
        get => _bold;
        set => Change(ref _bold, value);
    }

    /// <summary>Whether size tags are interpreted (on by default); off shows them as text.</summary>
    public bool RichText
    {
        get => _richText;
        set => Change(ref _richText, value);
    }

    /// <summary>Whether long lines break between words (on by default).</summary>
    public TextWrapMode WrapMode
    {
        get => _wrapMode;
        set => Change(ref _wrapMode, value);
    }

    /// <summary>What happens to text that does not fit.</summary>
    public TextOverflow Overflow
    {
        get => _overflow;
        set => Change(ref _overflow, value);
    }

    /// <summary>Colour of the outline drawn around the glyphs; fully transparent (the default) draws none.</summary>
    [field: TemplateField]
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Outline thickness in canvas units.</summary>
    [field: TemplateField]
    public float OutlineWidth { get; set; } = 2f;

    /// <summary>Colour of the drop shadow; fully transparent (the default) draws none.</summary>
    [field: TemplateField]
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Offset of the drop shadow in canvas units (y up, so a negative y drops it below).</summary>
    [field: TemplateField]
    public Vector2 ShadowOffset { get; set; } = new(2f, -2f);

    /// <summary>
    /// The size the text needs in canvas units at <see cref="FontSize"/>: without wrapping the
    /// widest line and all lines; with <see cref="TextWrapMode.Wrap"/> broken at the current width.
    /// </summary>
    public Vector2 PreferredSize
    {
        get
        {
            var rt = RectTransform;
            var scale = PixelScale(rt);
            var maxWidth = _wrapMode == TextWrapMode.Wrap ? rt.GetScreenRect().Width : float.PositiveInfinity;
            _scratch.Build(_text, _richText, _fontSize * scale, _bold, maxWidth, Measurer);
            return _scratch.Size / scale;
        }
    }

    /// <summary>
    /// The text broken into lines and placed in screen pixels for drawing. Cached: rebuilt when
    /// the text or its settings, the rectangle's size or scale, or the measurer change; only moved
    /// when the rectangle just moved.
    /// </summary>
    public TextLayout GetLayout()
    {
        var rt = RectTransform;
        var version = rt.LayoutVersion;
        var measurer = Measurer;
        var rect = rt.GetScreenRect();
        var scale = PixelScale(rt);
        if (_settingsChanged || measurer != _measuredWith || scale != _measuredScale || rect.Size != _measuredRectSize)
        {
            Measure(rect, scale, measurer);
            _settingsChanged = false;
            _measuredWith = measurer;
            _measuredScale = scale;
            _measuredRectSize = rect.Size;
            _placedVersion = -1;
        }
        if (version != _placedVersion)
        {
            _layout.Place(rect, _alignment);
            _placedVersion = version;
        }
        return _layout;
    }

    private ITextMeasurer Measurer => EngineOrNull?.Ui.TextMeasurer ?? HeadlessTextMeasurer.Instance;

    // pixels per canvas unit for type; the vertical scale so a squashed label keeps its line height
    private static float PixelScale(RectTransform rt)
    {
        var s = MathF.Abs(rt.ScreenScale.Y);
        return s > 1e-6f ? s : 1e-6f;
    }

    private void Measure(Rect rect, float scale, ITextMeasurer measurer)
    {
        var maxWidth = _wrapMode == TextWrapMode.Wrap ? rect.Width : float.PositiveInfinity;
        _layout.Build(_text, _richText, _fontSize * scale, _bold, maxWidth, measurer);
        _layout.FontScale = 1f;
        if (_overflow != TextOverflow.Shrink || Fits(_layout, rect) || _fontSize <= 0f)
        {
            return;
        }
        // the largest scale that fits, by bisection between the minimum size and the full size
        var lo = MathF.Min(1f, _minFontSize / _fontSize);
        var hi = 1f;
        for (var i = 0; i < 10; i++)
        {
            var mid = (lo + hi) * 0.5f;
            _scratch.Build(_text, _richText, _fontSize * scale * mid, _bold, maxWidth, measurer);
            if (Fits(_scratch, rect))
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        _layout.Build(_text, _richText, _fontSize * scale * lo, _bold, maxWidth, measurer);
        _layout.FontScale = lo;
    }

    private static bool Fits(TextLayout layout, Rect rect) => layout.Size.X <= rect.Width + 0.01f && layout.Size.Y <= rect.Height + 0.01f;

    private void Change<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            _settingsChanged = true;
        }
    }
}
