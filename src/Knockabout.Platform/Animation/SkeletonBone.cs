using System.Numerics;

namespace Knockabout.Platform.Animation;

/// <summary>One bone of a skeleton file.</summary>
/// <param name="Name">The bone's name (what clip tracks refer to).</param>
/// <param name="Parent">The parent bone's name, or null for the root.</param>
/// <param name="Position">Rest position relative to the parent bone, in metres (the root's relative to the character's origin on the ground).</param>
/// <param name="Tip">Where the limb ends, in the bone's own space (for drawing and colliders): a forearm's tip is the hand.</param>
public readonly record struct SkeletonBone(string Name, string? Parent, Vector3 Position, Vector3 Tip);
