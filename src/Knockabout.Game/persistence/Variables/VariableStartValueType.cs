namespace Knockabout.Game.Persistence.Variables;

/// <summary>How a shared variable's value starts when its asset is loaded or reset.</summary>
public enum VariableStartValueType
{
    /// <summary>0 (false).</summary>
    Default = 0,

    /// <summary>The lower bound.</summary>
    Min = 1,

    /// <summary>The upper bound.</summary>
    Max = 2,

    /// <summary>The variable's own start value.</summary>
    Custom = 3,

    /// <summary>The value stored in the asset stays.</summary>
    EditorValue = 4,
}
