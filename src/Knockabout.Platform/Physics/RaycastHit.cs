using System.Numerics;

namespace Knockabout.Platform.Physics;

/// <summary>One place where a ray met a collider.</summary>
public struct RaycastHit
{
    /// <summary>The world point where the ray entered the collider.</summary>
    public Vector3 Point;

    /// <summary>The surface normal at <see cref="Point"/> (unit length, world space).</summary>
    public Vector3 Normal;

    /// <summary>Distance from the ray's origin to <see cref="Point"/>, in metres.</summary>
    public float Distance;

    /// <summary>The collider that was hit.</summary>
    public Collider Collider;

    /// <summary>The body the collider belongs to, or null for a static collider.</summary>
    public RigidBody? RigidBody;
}
