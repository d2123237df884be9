using System.Numerics;

namespace Knockabout.Platform.Animation;

/// <summary>A key of a rotation track: the bone's local rotation at a time.</summary>
/// <param name="Time">Seconds from the start of the clip.</param>
/// <param name="Value">The local rotation (relative to the bone's parent).</param>
public readonly record struct RotationKey(float Time, Quaternion Value);
