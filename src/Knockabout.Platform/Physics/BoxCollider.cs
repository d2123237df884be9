using System.Numerics;
using Jitter2.Collision.Shapes;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Physics;

/// <summary>A box collider: <see cref="Size"/> full extents around <see cref="Collider.Center"/>, axes along the object's.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Full extents of the box in local units (default 1 × 1 × 1).</summary>
    [field: TemplateField]
    public Vector3 Size
    {
        get;
        set
        {
            field = value;
            MarkShapeChanged();
        }
    } = Vector3.One;

    internal override RigidBodyShape CreateShape(Collider? owner, Vector3 scale)
    {
        var s = Vector3.Max(PhysicsMath.Abs(Size) * scale, new Vector3(1e-4f)).ToJitter();
        return owner == null ? new BoxShape(s) : new ColliderBoxShape(owner, s);
    }
}
