using System.Numerics;

namespace Knockabout.Platform.Rendering;

/// <summary>A half-line from a camera into the world.</summary>
/// <param name="Origin">Where the ray starts (on the camera's near plane).</param>
/// <param name="Direction">Unit direction of the ray.</param>
public readonly record struct CameraRay(Vector3 Origin, Vector3 Direction)
{
    /// <summary>The point <paramref name="distance"/> along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>
    /// Distance along the ray to the horizontal plane at height <paramref name="y"/>, or null when
    /// the ray runs parallel to it or away from it.
    /// </summary>
    public float? IntersectHorizontalPlane(float y)
    {
        if (MathF.Abs(Direction.Y) < 1e-8f)
        {
            return null;
        }
        var t = (y - Origin.Y) / Direction.Y;
        return t >= 0f ? t : null;
    }
}
