namespace Knockabout.Game.Persistence.Variables;

/// <summary>A designer-made boolean several objects share; in memory only, <see cref="trueOnStart"/> when the asset is loaded.</summary>
public sealed class BoolVariable
{
    /// <summary>The value the variable takes when the asset is loaded.</summary>
    public bool trueOnStart;

    /// <summary>The value.</summary>
    public bool currentValue;

    /// <summary>The value.</summary>
    public bool Value
    {
        get => currentValue;
        set => currentValue = value;
    }

    /// <summary>Takes the other variable's value.</summary>
    public void Set(BoolVariable value)
    {
        if (value != null)
        {
            currentValue = value.currentValue;
        }
    }

    /// <summary>Inverts the value.</summary>
    public void Toggle() => currentValue = !currentValue;

    /// <summary>Called when the asset is loaded: the value becomes <see cref="trueOnStart"/>.</summary>
    public void OnEnable() => currentValue = trueOnStart;
}
