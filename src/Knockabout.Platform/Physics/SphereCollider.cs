using System.Numerics;
using Jitter2.Collision.Shapes;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Physics;

/// <summary>A sphere collider of <see cref="Radius"/> around <see cref="Collider.Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>Radius in local units (default 0.5), scaled by the largest axis of the object's scale.</summary>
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

    internal override RigidBodyShape CreateShape(Collider? owner, Vector3 scale)
    {
        var r = MathF.Max(MathF.Abs(Radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), 1e-4f);
        return owner == null ? new SphereShape(r) : new ColliderSphereShape(owner, r);
    }
}
