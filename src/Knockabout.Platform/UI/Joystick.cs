using System.Numerics;
using Knockabout.Platform.Input;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.UI;

/// <summary>
/// An on-screen stick. A press or drag on it sets the input from where the pointer is relative
/// to the centre of <see cref="background"/>, in units of the background's half size: beyond the
/// rim the input is normalised to length 1, within <see cref="deadZone"/> it is zero. The
/// <see cref="handle"/> follows at input × radius × <see cref="handleRange"/>; releasing
/// recentres both. Input is y up: pushing the stick up gives a positive <see cref="Vertical"/>.
/// Derived sticks (a floating one that appears under the finger) override the pointer methods.
/// While no press drives the stick, its input comes from <see cref="ExtraSource"/> when one is
/// set (keys, a gamepad stick), so whatever reads the stick steers the same way with either.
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
    private bool _touched;

    /// <summary>Horizontal input in [−1, 1], positive to the right.</summary>
    public float Horizontal => Direction.X;

    /// <summary>Vertical input in [−1, 1], positive up.</summary>
    public float Vertical => Direction.Y;

    /// <summary>
    /// The input as a vector of length at most 1: the touch's while a press is on the stick,
    /// otherwise <see cref="ExtraSource"/>'s (clamped to length 1, axes as
    /// <see cref="axisOptions"/> allow), or zero.
    /// </summary>
    public Vector2 Direction => _touched || ExtraSource == null ? _input : Shape(ExtraSource.Axis);

    /// <summary>Input used while no press is on the stick (keys, a gamepad), or null.</summary>
    public IAxisSource? ExtraSource { get; set; }

    /// <summary>True while a press is on the stick.</summary>
    public bool IsTouched => _touched;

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
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        _touched = true;
        OnDrag(eventData);
    }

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

    private Vector2 Shape(Vector2 v)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y))
        {
            return Vector2.Zero;
        }
        v = axisOptions switch
        {
            AxisOptions.Horizontal => v with { Y = 0f },
            AxisOptions.Vertical => v with { X = 0f },
            _ => v,
        };
        var length = v.Length();
        return length > 1f ? v / length : v;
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

    /// <summary>Zeroes the input and puts the handle back in the centre; the press, if any, is over.</summary>
    protected void ResetInput()
    {
        _input = Vector2.Zero;
        _touched = false;
        if (handle != null)
        {
            handle.AnchoredPosition = Vector2.Zero;
        }
    }
}
