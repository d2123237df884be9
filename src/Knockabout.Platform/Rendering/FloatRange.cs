using Knockabout.Platform.Mathematics;

namespace Knockabout.Platform.Rendering;

/// <summary>A value drawn at random between <paramref name="Min"/> and <paramref name="Max"/> (equal ends: a constant).</summary>
/// <param name="Min">The smallest value.</param>
/// <param name="Max">The largest value.</param>
public readonly record struct FloatRange(float Min, float Max)
{
    /// <summary>A range that always gives <paramref name="value"/>.</summary>
    public static FloatRange Constant(float value) => new(value, value);

    /// <summary>A value in the range from the given random source (no draw when the ends are equal, so constants leave the sequence alone).</summary>
    public float Sample(RandomSource random) => Min == Max ? Min : random.Range(Min, Max);
}
