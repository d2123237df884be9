using System.Numerics;

namespace VortanUtils;

/// <summary>Small conversions.</summary>
public static class Extensions
{
    /// <summary>
    /// The physics layer (0–31) of a one-bit layer mask: the index of its highest set bit (1 gives
    /// 0, 2 gives 1, 256 gives 8, 6 gives 2); zero or a negative mask gives 31.
    /// </summary>
    public static int ToLayer(this int bitmask) =>
        bitmask > 0 ? 31 - BitOperations.LeadingZeroCount((uint)bitmask) : 31;
}
