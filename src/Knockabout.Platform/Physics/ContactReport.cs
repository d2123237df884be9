using System.Numerics;

namespace Knockabout.Platform.Physics;

/// <summary>
/// A contact that began in the last physics step, seen from one of its two colliders (the
/// "this" side): which collider it touched, where, and how hard.
/// </summary>
public readonly struct ContactReport
{
    private readonly ContactPointBuffer _points;

    internal ContactReport(Collider collider, Collider other, RigidBody? otherBody, in ContactPointBuffer points, int pointCount, Vector3 normal, float impulse, Vector3 relativeVelocity)
    {
        Collider = collider;
        Other = other;
        OtherBody = otherBody;
        OtherLayer = other.SceneObject.Layer;
        _points = points;
        PointCount = pointCount;
        Normal = normal;
        Impulse = impulse;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The collider on this side.</summary>
    public Collider Collider { get; }

    /// <summary>The collider that was touched.</summary>
    public Collider Other { get; }

    /// <summary>The body of <see cref="Other"/>, or null when it is static.</summary>
    public RigidBody? OtherBody { get; }

    /// <summary>The physics layer of <see cref="Other"/>'s object when the contact began.</summary>
    public int OtherLayer { get; }

    /// <summary>Number of valid entries in <see cref="Points"/> (1 to 4).</summary>
    public int PointCount { get; }

    /// <summary>The contact points in world space, <see cref="PointCount"/> of them.</summary>
    public ContactPointBuffer Points => _points;

    /// <summary>The contact normal in world space, pointing from <see cref="Other"/> toward this side.</summary>
    public Vector3 Normal { get; }

    /// <summary>
    /// Magnitude of the total normal impulse (N·s) of the contact's first step, summed over the
    /// step's substeps: about m·Δv (+ m·g·step while it is pressed down) for an impact.
    /// </summary>
    public float Impulse { get; }

    /// <summary>Velocity of this side minus that of the other side at the first contact point (m/s), before the impact was solved.</summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>The contact point at <paramref name="index"/> (0 to <see cref="PointCount"/> − 1).</summary>
    public Vector3 GetPoint(int index)
    {
        if ((uint)index >= (uint)PointCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"the contact has {PointCount} points");
        }
        return _points[index];
    }
}
