using System.Numerics;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, shown left to right by a
/// fill rectangle (its anchor max x follows the normalised value) and an optional handle, and
/// set by pressing or dragging along the slider while interactable, or stepped by left and right
/// while it has the navigation focus.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    [TemplateField] private float _minValue;
    [TemplateField] private float _maxValue = 1f;
    [TemplateField] private bool _wholeNumbers;
    [TemplateField] private float _value;

    /// <summary>The smallest value.</summary>
    public float MinValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            Value = _value;
        }
    }

    /// <summary>The largest value.</summary>
    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Value = _value;
        }
    }

    /// <summary>Whether the value snaps to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Value = _value;
        }
    }

    /// <summary>The value, clamped to the range (and rounded with <see cref="WholeNumbers"/>); a change raises <see cref="OnValueChanged"/>.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range (0..1).</summary>
    public float NormalizedValue
    {
        get => _maxValue == _minValue ? 0f : Math.Clamp((_value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        set => Value = _minValue + (_maxValue - _minValue) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The fill: its anchors span x from 0 to the normalised value of its parent (the fill area).</summary>
    [field: TemplateField]
    public RectTransform? FillRect { get; set; }

    /// <summary>The handle: its anchors sit at the normalised value of its parent (the handle area).</summary>
    [field: TemplateField]
    public RectTransform? HandleRect { get; set; }

    /// <summary>How far left and right move the value with the focus on it, as a fraction of the range (0.05 by default; at least 1 with whole numbers).</summary>
    [field: TemplateField]
    public float KeyboardStep { get; set; } = 0.05f;

    /// <summary>Raised with the new value whenever it changes.</summary>
    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    /// <summary>Moves the value to the pressed point.</summary>
    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable())
        {
            SetFromPointer(eventData.Position);
        }
    }

    /// <summary>Moves the value with the pointer.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            SetFromPointer(eventData.Position);
        }
    }

    /// <summary>Left and right step the value (when interactable); up and down move the focus on.</summary>
    public override bool OnNavigate(NavigationDirection direction)
    {
        if (direction is not (NavigationDirection.Left or NavigationDirection.Right))
        {
            return false;
        }
        if (IsInteractable())
        {
            var step = MathF.Abs(_maxValue - _minValue) * MathF.Max(0f, KeyboardStep);
            if (_wholeNumbers)
            {
                step = MathF.Max(1f, MathF.Round(step));
            }
            var sign = (direction == NavigationDirection.Right) == (_maxValue >= _minValue) ? 1f : -1f;
            Value = _value + sign * step;
        }
        return true;
    }

    private void Set(float value, bool notify)
    {
        var lo = MathF.Min(_minValue, _maxValue);
        var hi = MathF.Max(_minValue, _maxValue);
        var v = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
        if (_wholeNumbers)
        {
            v = MathF.Round(v);
        }
        if (v == _value)
        {
            UpdateVisuals();
            return;
        }
        _value = v;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    // the track the pointer is measured along: the handle area, else the fill area, else the slider
    private void SetFromPointer(Vector2 screen)
    {
        var track = HandleRect?.ParentRect ?? FillRect?.ParentRect ?? RectTransform;
        if (!track.ScreenPointToLocal(screen, out var local))
        {
            return;
        }
        var r = track.Rect;
        if (r.Width > 0f)
        {
            NormalizedValue = (local.X - r.XMin) / r.Width;
        }
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        if (FillRect != null)
        {
            FillRect.AnchorMin = new Vector2(0f, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(n, FillRect.AnchorMax.Y);
        }
        if (HandleRect != null)
        {
            HandleRect.AnchorMin = new Vector2(n, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(n, HandleRect.AnchorMax.Y);
        }
    }
}
