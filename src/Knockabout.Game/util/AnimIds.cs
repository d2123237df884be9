using System.Text;

namespace VortanUtils;

/// <summary>
/// Animation state and parameter names as 32-bit IDs, worked out once, so per-frame code
/// compares integers instead of strings.
/// </summary>
public static class AnimIds
{
    /// <summary>The ID of "Show".</summary>
    public static readonly int SHOW = Hash("Show");

    /// <summary>The ID of "Hide".</summary>
    public static readonly int HIDE = Hash("Hide");

    /// <summary>The ID of "Hit".</summary>
    public static readonly int HIT = Hash("Hit");

    /// <summary>The ID of "Trigger".</summary>
    public static readonly int TRIGGER = Hash("Trigger");

    /// <summary>The ID of "JumpDown".</summary>
    public static readonly int JUMP_DOWN = Hash("JumpDown");

    /// <summary>
    /// The ID of a state or parameter name: the 32-bit FNV-1a hash of its UTF-8 bytes. Unlike
    /// <see cref="string.GetHashCode()"/>, which changes from process to process, it is the same
    /// on every run and machine, so IDs may be stored or compared across runs.
    /// </summary>
    public static int Hash(string name)
    {
        const uint offsetBasis = 2166136261;
        const uint prime = 16777619;
        var hash = offsetBasis;
        foreach (var b in Encoding.UTF8.GetBytes(name))
        {
            hash = unchecked((hash ^ b) * prime);
        }
        return unchecked((int)hash);
    }
}
