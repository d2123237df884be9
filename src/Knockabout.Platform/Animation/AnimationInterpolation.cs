namespace Knockabout.Platform.Animation;

/// <summary>How a track blends between its keys.</summary>
public enum AnimationInterpolation
{
    /// <summary>Rotations slerp and positions lerp at a constant rate between two keys.</summary>
    Linear,

    /// <summary>
    /// A cubic curve through the keys (tangents from the neighbouring keys, wrapping around in a
    /// looping clip whose keys span it): no sudden change of speed at a key. Passes through every key.
    /// </summary>
    Smooth,
}
