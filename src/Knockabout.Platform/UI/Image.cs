using Knockabout.Platform.Scene;

namespace Knockabout.Platform.UI;

/// <summary>
/// A sprite (or a plain colour when <see cref="Sprite"/> is null) drawn on the rectangle,
/// stretched, nine-sliced or partly filled.
/// </summary>
public sealed class Image : Graphic
{
    [TemplateField] private float _fillAmount = 1f;
    [TemplateField] private int _fillOrigin;

    /// <summary>The picture; null draws a plain rectangle in the colour.</summary>
    [field: TemplateField]
    public Sprite? Sprite { get; set; }

    /// <summary>How the sprite fills the rectangle.</summary>
    [field: TemplateField]
    public ImageType ImageType { get; set; }

    /// <summary>How a <see cref="ImageType.Filled"/> image grows.</summary>
    [field: TemplateField]
    public FillMethod FillMethod { get; set; }

    /// <summary>The part of a <see cref="ImageType.Filled"/> image that is drawn (0..1).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Where the fill starts: see <see cref="UI.FillMethod"/> for the meaning per method (0..1 linear, 0..3 radial).</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set => _fillOrigin = Math.Max(0, value);
    }

    /// <summary>Whether a radial fill turns clockwise (as seen on screen) from its origin.</summary>
    [field: TemplateField]
    public bool FillClockwise { get; set; } = true;

    /// <summary>Keeps the sprite's aspect ratio, centred in the rectangle (needs <see cref="Sprite.Size"/>).</summary>
    [field: TemplateField]
    public bool PreserveAspect { get; set; }

    /// <summary>
    /// Where the sprite is drawn in screen pixels before rotation: the rectangle's screen rect,
    /// shrunk to the sprite's aspect and centred when <see cref="PreserveAspect"/> is on.
    /// </summary>
    public Rect GetDrawRect()
    {
        var r = RectTransform.GetScreenRect();
        var aspect = Sprite?.Aspect ?? 0f;
        if (!PreserveAspect || aspect <= 0f || r.Width <= 0f || r.Height <= 0f)
        {
            return r;
        }
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        var h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    /// <summary>
    /// For a horizontally or vertically filled image: the drawn part in screen pixels before
    /// rotation and the matching part of the sprite in texture coordinates (0,0 top-left,
    /// 1,1 bottom-right). False for other image types and methods.
    /// </summary>
    public bool GetLinearFill(out Rect screenRect, out Rect uvRect)
    {
        screenRect = GetDrawRect();
        uvRect = new Rect(0f, 0f, 1f, 1f);
        if (ImageType != ImageType.Filled || FillMethod == FillMethod.Radial360)
        {
            return false;
        }
        var f = _fillAmount;
        var r = screenRect;
        if (FillMethod == FillMethod.Horizontal)
        {
            var fromRight = _fillOrigin == 1;
            screenRect = new Rect(fromRight ? r.X + r.Width * (1f - f) : r.X, r.Y, r.Width * f, r.Height);
            uvRect = new Rect(fromRight ? 1f - f : 0f, 0f, f, 1f);
        }
        else
        {
            var fromTop = _fillOrigin == 1;
            screenRect = new Rect(r.X, fromTop ? r.Y : r.Y + r.Height * (1f - f), r.Width, r.Height * f);
            uvRect = new Rect(0f, fromTop ? 0f : 1f - f, 1f, f);
        }
        return true;
    }

    /// <summary>
    /// For a radially filled image: the start angle and the signed sweep in degrees,
    /// counter-clockwise from the rectangle's +x axis in canvas space (y up): origin 0 (bottom)
    /// starts at 270, 1 (right) at 0, 2 (top) at 90, 3 (left) at 180; a clockwise fill sweeps
    /// negatively. False for other image types and methods.
    /// </summary>
    public bool GetRadialFill(out float startDegrees, out float sweepDegrees)
    {
        startDegrees = (_fillOrigin % 4) switch
        {
            0 => 270f,
            1 => 0f,
            2 => 90f,
            _ => 180f,
        };
        sweepDegrees = _fillAmount * 360f * (FillClockwise ? -1f : 1f);
        return ImageType == ImageType.Filled && FillMethod == FillMethod.Radial360;
    }
}
