using System.Globalization;
using System.Numerics;

namespace Knockabout.Game.Persistence.Variables;

/// <summary>
/// A designer-made float several objects share, clamped on every write to
/// [<see cref="minValue"/>, <see cref="maxValue"/>] (bounds 0 and 0 mean no limit). In memory
/// only: it takes its start value when the asset is loaded (<see cref="OnEnable"/>).
/// </summary>
public sealed class FloatVariable
{
    /// <summary>Lower bound.</summary>
    public float minValue;

    /// <summary>Upper bound.</summary>
    public float maxValue;

    /// <summary>The value.</summary>
    public float currentValue;

    /// <summary>How the value starts.</summary>
    public VariableStartValueType variableStartValueType;

    /// <summary>Start value for <see cref="VariableStartValueType.Custom"/>.</summary>
    public float customStartValue;

    /// <summary>The value; every write is clamped (a NaN is refused and the value kept).</summary>
    public float Value
    {
        get => currentValue;
        set
        {
            if (!float.IsNaN(value))
            {
                currentValue = Clamp(value, minValue, maxValue);
            }
        }
    }

    /// <summary>The lower bound (the current value is not clamped to a new bound).</summary>
    public float MinValue
    {
        get => minValue;
        set => minValue = value;
    }

    /// <summary>The upper bound (the current value is not clamped to a new bound).</summary>
    public float MaxValue
    {
        get => maxValue;
        set => maxValue = value;
    }

    /// <summary>Whether the value equals the upper bound.</summary>
    public bool IsMaxValue => currentValue == maxValue;

    /// <summary>Takes the other variable's value.</summary>
    public void Set(FloatVariable value)
    {
        if (value != null)
        {
            Value = value.currentValue;
        }
    }

    /// <summary>Adds <paramref name="amount"/>.</summary>
    public void Add(float amount) => Value = currentValue + amount;

    /// <summary>Adds the other variable's value.</summary>
    public void Add(FloatVariable amount)
    {
        if (amount != null)
        {
            Add(amount.currentValue);
        }
    }

    /// <summary>The pair (value, upper bound).</summary>
    public Vector2 GetCurrentAndMax() => new(currentValue, maxValue);

    /// <summary>The value with 0, 1 or 2 decimals in the device's number format; "" for any other option.</summary>
    public string CurrentToString(FloatVariableFormattingOptions options) => Format(currentValue, options);

    /// <summary>The upper bound, formatted as <see cref="CurrentToString"/>.</summary>
    public string MaxToString(FloatVariableFormattingOptions options) => Format(maxValue, options);

    /// <summary>The lower bound, formatted as <see cref="CurrentToString"/>.</summary>
    public string MinToString(FloatVariableFormattingOptions options) => Format(minValue, options);

    /// <summary>Applies the start value.</summary>
    public void Reset() => ApplyStartValue();

    /// <summary>Called when the asset is loaded: applies the start value.</summary>
    public void OnEnable() => ApplyStartValue();

    private static float Clamp(float value, float min, float max) =>
        min == 0f && max == 0f ? value : MathF.Min(MathF.Max(value, min), max);

    private static string Format(float value, FloatVariableFormattingOptions options) => options switch
    {
        FloatVariableFormattingOptions.WholePath => value.ToString("F0", CultureInfo.CurrentCulture),
        FloatVariableFormattingOptions.OneDecimal => value.ToString("F1", CultureInfo.CurrentCulture),
        FloatVariableFormattingOptions.TwoDecimals => value.ToString("F2", CultureInfo.CurrentCulture),
        _ => "",
    };

    private void ApplyStartValue()
    {
        switch (variableStartValueType)
        {
            case VariableStartValueType.Default:
                Value = 0f;
                break;
            case VariableStartValueType.Min:
                Value = minValue;
                break;
            case VariableStartValueType.Max:
                Value = maxValue;
                break;
            case VariableStartValueType.Custom:
                Value = customStartValue;
                break;
        }
    }
}
