namespace Knockabout.Game.Persistence.Variables;

/// <summary>How many decimals a float variable is written with.</summary>
public enum FloatVariableFormattingOptions
{
    /// <summary>No decimals ("F0").</summary>
    WholePath = 0,

    /// <summary>One decimal ("F1").</summary>
    OneDecimal = 1,

    /// <summary>Two decimals ("F2").</summary>
    TwoDecimals = 2,
}
