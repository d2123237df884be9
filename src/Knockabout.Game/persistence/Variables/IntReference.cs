namespace Knockabout.Game.Persistence.Variables;

/// <summary>A designer's choice between a fixed integer and a shared <see cref="IntVariable"/>.</summary>
public sealed class IntReference
{
    /// <summary>The shared variable read when <see cref="useConstant"/> is off.</summary>
    public IntVariable? variable;

    /// <summary>Read <see cref="constantValue"/> instead of the variable.</summary>
    public bool useConstant;

    /// <summary>The fixed value.</summary>
    public int constantValue;

    /// <summary>A reference to a variable still to be chosen.</summary>
    public IntReference()
    {
    }

    /// <summary>A reference to the constant <paramref name="value"/>.</summary>
    public IntReference(int value)
    {
        useConstant = true;
        constantValue = value;
    }

    /// <summary>The constant, or the variable's value (0 while no variable is chosen).</summary>
    public int Value => useConstant ? constantValue : variable?.currentValue ?? 0;

    /// <summary>The reference's value.</summary>
    public static implicit operator int(IntReference reference) => reference?.Value ?? 0;
}
