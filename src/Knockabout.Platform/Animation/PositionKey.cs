using System.Numerics;

namespace Knockabout.Platform.Animation;

/// <summary>A key of a position track: the bone's local position at a time.</summary>
/// <param name="Time">Seconds from the start of the clip.</param>
/// <param name="Value">The local position in metres (relative to the bone's parent).</param>
public readonly record struct PositionKey(float Time, Vector3 Value);
