using System.Numerics;

namespace Knockabout.Platform.Input;

/// <summary>A two-axis input other than a touch (keys, a gamepad stick), read when it is needed.</summary>
public interface IAxisSource
{
    /// <summary>The input now: each axis in [−1, 1], length at most 1, y up.</summary>
    Vector2 Axis { get; }
}
