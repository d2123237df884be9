namespace Knockabout.Game.Persistence.Variables;

/// <summary>
/// A designer-made integer several objects share. The value lives in memory only: it takes its
/// start value when the asset is loaded (<see cref="OnEnable"/>) and is never saved.
/// </summary>
public sealed class IntVariable
{
    /// <summary>Clamp every written value to [<see cref="minValue"/>, <see cref="maxValue"/>] (bounds 0 and 0 mean no limit).</summary>
    public bool UseMinMax;

    /// <summary>Lower bound.</summary>
    public int minValue;

    /// <summary>Upper bound.</summary>
    public int maxValue;

    /// <summary>The value.</summary>
    public int currentValue;

    /// <summary>How the value starts.</summary>
    public VariableStartValueType variableStartValueType;

    /// <summary>Start value for <see cref="VariableStartValueType.Custom"/>.</summary>
    public int customStartValue;

    /// <summary>The value; a write is clamped when <see cref="UseMinMax"/> is set.</summary>
    public int Value
    {
        get => currentValue;
        set => currentValue = UseMinMax ? Clamp(value, minValue, maxValue) : value;
    }

    /// <summary>The lower bound (the current value is not clamped to a new bound).</summary>
    public int MinValue
    {
        get => minValue;
        set => minValue = value;
    }

    /// <summary>The upper bound (the current value is not clamped to a new bound).</summary>
    public int MaxValue
    {
        get => maxValue;
        set => maxValue = value;
    }

    /// <summary>Whether the value equals the upper bound.</summary>
    public bool IsMaxValue => currentValue == maxValue;

    /// <summary>Takes the other variable's value.</summary>
    public void Set(IntVariable value)
    {
        if (value != null)
        {
            Value = value.currentValue;
        }
    }

    /// <summary>Adds <paramref name="amount"/>; the sum stops at the integer range instead of wrapping round.</summary>
    public void Add(int amount) => Value = (int)Math.Clamp((long)currentValue + amount, int.MinValue, int.MaxValue);

    /// <summary>Adds the other variable's value.</summary>
    public void Add(IntVariable amount)
    {
        if (amount != null)
        {
            Add(amount.currentValue);
        }
    }

    /// <summary>Applies the start value.</summary>
    public void Reset() => ApplyStartValue();

    /// <summary>Called when the asset is loaded: applies the start value.</summary>
    public void OnEnable() => ApplyStartValue();

    /// <summary>Limits <paramref name="value"/> to [min, max]; bounds 0 and 0 leave it unchanged.</summary>
    internal static int Clamp(int value, int min, int max) =>
        // Min of Max rather than Math.Clamp: a designer's swapped bounds must not throw
        min == 0 && max == 0 ? value : Math.Min(Math.Max(value, min), max);

    private void ApplyStartValue()
    {
        switch (variableStartValueType)
        {
            case VariableStartValueType.Default:
                Value = 0;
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
