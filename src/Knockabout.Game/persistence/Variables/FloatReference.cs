namespace Knockabout.Game.Persistence.Variables;

/// <summary>A designer's choice between a fixed float and a shared <see cref="FloatVariable"/>.</summary>
public sealed class FloatReference
{
    /// <summary>The shared variable read when <see cref="useConstant"/> is off.</summary>
    public FloatVariable? variable;

    /// <summary>Read <see cref="constantValue"/> instead of the variable.</summary>
    public bool useConstant;

    /// <summary>The fixed value.</summary>
    public float constantValue;

    /// <summary>A reference to a variable still to be chosen.</summary>
    public FloatReference()
    {
    }

    /// <summary>A reference to the constant <paramref name="value"/>.</summary>
    public FloatReference(float value)
    {
        useConstant = true;
        constantValue = value;
    }

    /// <summary>The constant, or the variable's value (0 while no variable is chosen).</summary>
    public float Value => useConstant ? constantValue : variable?.currentValue ?? 0f;

    /// <summary>The reference's value.</summary>
    public static implicit operator float(FloatReference reference) => reference?.Value ?? 0f;
}
