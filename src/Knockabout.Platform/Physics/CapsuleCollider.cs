using System.Numerics;
using Jitter2.Collision.Shapes;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Physics;

/// <summary>
/// A capsule collider: a cylinder of <see cref="Radius"/> capped by half spheres, <see cref="Height"/>
/// long from tip to tip, along the local <see cref="Direction"/> axis, around <see cref="Collider.Center"/>.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    /// <summary>Radius in local units (default 0.5).</summary>
    [field: TemplateField]
    public float Radius
    {
        get;
        set
        {
            field = value;
            MarkShapeChanged();
        }
    } = 0.5f;

    /// <summary>Length from tip to tip including the caps, in local units (default 2); never shorter than 2 × radius.</summary>
    [field: TemplateField]
    public float Height
    {
        get;
        set
        {
            field = value;
            MarkShapeChanged();
        }
    } = 2f;

    /// <summary>The local axis the capsule runs along (default Y).</summary>
    [field: TemplateField]
    public CapsuleDirection Direction
    {
        get;
        set
        {
            field = value;
            MarkShapeChanged();
        }
    } = CapsuleDirection.Y;

    internal override Quaternion AxisRotation => Direction switch
    {
        // the library's capsule runs along Y
        CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape CreateShape(Collider? owner, Vector3 scale)
    {
        var (axis, across) = Direction switch
        {
            CapsuleDirection.X => (scale.X, MathF.Max(scale.Y, scale.Z)),
            CapsuleDirection.Z => (scale.Z, MathF.Max(scale.X, scale.Y)),
            _ => (scale.Y, MathF.Max(scale.X, scale.Z)),
        };
        var r = MathF.Max(MathF.Abs(Radius) * across, 1e-4f);
        var length = MathF.Max(MathF.Abs(Height) * axis - 2f * r, 0f);
        return owner == null ? new CapsuleShape(r, length) : new ColliderCapsuleShape(owner, r, length);
    }
}
