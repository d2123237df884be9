using System.Numerics;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.UI;

/// <summary>
/// An on-screen stick. A press or drag on it sets the input from where the pointer is relative
/// to the centre of <see cref="background"/>, in units of the background's half size: beyond the
/// rim the input is normalised to length 1, within <see cref="deadZone"/> it is zero. The
/// <see cref="handle"/> follows at input × radius × <see cref="handleRange"/>; releasing
/// recentres both. Input is y up: pushing the stick up gives a positive <see cref="Vertical"/>.
/// Derived sticks (a floating one that appears under the finger) override the pointer methods.
/// </summary>
public class Joystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>How far the handle travels, as a fraction of the background's radius.</summary>
    public float handleRange = 1f;

    /// <summary>Input magnitudes at or below this read as zero.</summary>
    public float deadZone;

    /// <summary>Which axes are reported.</summary>
    public AxisOptions axisOptions = AxisOptions.Both;

    /// <summary>The stick's base; its centre is the neutral point and its half size the full deflection.</summary>
    public RectTransform? background;

    /// <summary>The knob, moved within the background (anchored at the background's centre).</summary>
    public RectTransform? handle;

    private Vector2 _input;

    /// <summary>Horizontal input in [−1, 1], positive to the right.</summary>
    public float Horizontal => _input.X;

    /// <summary>Vertical input in [−1, 1], positive up.</summary>
    public float Vertical => _input.Y;

    /// <summary>The input as a vector of length at most 1.</summary>
    public Vector2 Direction => _input;

    /// <summary>How far the handle travels (see <see cref="handleRange"/>; negative values count as positive).</summary>
    public float HandleRange
    {
        get => MathF.Abs(handleRange);
        set => handleRange = MathF.Abs(value);
    }

    /// <summary>The dead zone (see <see cref="deadZone"/>; negative values count as positive).</summary>
    public float DeadZone
    {
        get => MathF.Abs(deadZone);
        set => deadZone = MathF.Abs(value);
    }

    /// <summary>The stick's rectangle (the area that takes the touches).</summary>
    public RectTransform RectTransform => UiUtility.RequireRect(this);

    /// <inheritdoc />
    protected internal override void OnCreate() => UiUtility.RequireRect(this);

    /// <inheritdoc />
    protected internal override void OnStart()
    {
        if (handle != null)
        {
            handle.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
            handle.Pivot = new Vector2(0.5f);
            handle.AnchoredPosition = Vector2.Zero;
        }
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => ResetInput();

    /// <summary>Takes the pressed point as the first input.</summary>
    public virtual void OnPointerDown(PointerEventData eventData) => OnDrag(eventData);

    /// <summary>Sets the input from the pointer position.</summary>
    public virtual void OnDrag(PointerEventData eventData)
    {
        if (background == null || !background.ScreenPointToLocal(eventData.Position, out var local))
        {
            return;
        }
        var rect = background.Rect;
        var radius = rect.Size * 0.5f;
        var offset = local - rect.Center;
        var input = new Vector2(radius.X > 0f ? offset.X / radius.X : 0f, radius.Y > 0f ? offset.Y / radius.Y : 0f);
        input = axisOptions switch
        {
            AxisOptions.Horizontal => input with { Y = 0f },
            AxisOptions.Vertical => input with { X = 0f },
            _ => input,
        };
        _input = HandleInput(input.Length(), input);
        if (handle != null)
        {
            handle.AnchoredPosition = _input * radius * HandleRange;
        }
    }

    /// <summary>Recentres the input and the handle.</summary>
    public virtual void OnPointerUp(PointerEventData eventData) => ResetInput();

    /// <summary>Shapes the raw input (relative to the radius): zero within the dead zone, normalised beyond the rim.</summary>
    protected virtual Vector2 HandleInput(float magnitude, Vector2 input)
    {
        if (magnitude <= DeadZone)
        {
            return Vector2.Zero;
        }
        return magnitude > 1f ? input / magnitude : input;
    }

    /// <summary>The anchored position that puts the background's centre under a screen point (for sticks that move their base).</summary>
    protected Vector2 ScreenPointToAnchoredPosition(Vector2 screenPixels) =>
        background == null ? Vector2.Zero : UiUtility.ScreenPointToAnchoredPosition(background, screenPixels);

    /// <summary>Puts the handle back in the centre and leaves the input as it is.</summary>
    protected void CenterHandle()
    {
        if (handle != null)
        {
            handle.AnchoredPosition = Vector2.Zero;
        }
    }

    /// <summary>Zeroes the input and puts the handle back in the centre.</summary>
    protected void ResetInput()
    {
        _input = Vector2.Zero;
        if (handle != null)
        {
            handle.AnchoredPosition = Vector2.Zero;
        }
    }
}
