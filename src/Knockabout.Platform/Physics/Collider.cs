using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Physics;

/// <summary>
/// The base of the collider components: a shape that takes part in collisions, ray casts and
/// trigger volumes. A collider belongs to the nearest enabled <see cref="RigidBody"/> on its own
/// object or an ancestor (several colliders make one compound body); with no body above it, it is
/// static (level geometry, the ground). Its physics layer is its object's
/// <see cref="SceneObject.Layer"/>. Disabling the component removes the shape; enabling adds it.
/// </summary>
/// <remarks>
/// Sizes are scaled by the object's <see cref="Transform.LossyScale"/> when the shape is built.
/// The pose of a collider relative to its body is taken when it joins the body (or when one of its
/// properties changes); moving a collider's child object afterwards does not move the shape.
/// </remarks>
public abstract class Collider : Component
{
    private Action<SceneObject>? _layerChanged;

    /// <summary>A trigger detects overlaps (see <see cref="ITriggerListener"/>) but never pushes, and adds no mass.</summary>
    [field: TemplateField]
    public bool IsTrigger
    {
        get;
        set
        {
            if (field == value)
            {
                return;
            }
            field = value;
            World?.ColliderTriggerChanged(this);
        }
    }

    /// <summary>
    /// Whether a solid collider counts toward its body's centre of mass and inertia (default true).
    /// False: it collides and reports like any other, but the body turns as if it were not there,
    /// so a long shape held by a light body (a weapon in a fist) does not drag the body's balance out.
    /// </summary>
    [field: TemplateField]
    public bool AddsMass
    {
        get;
        set
        {
            if (field == value)
            {
                return;
            }
            field = value;
            MarkShapeChanged();
        }
    } = true;

    /// <summary>
    /// Kilograms a collider that adds no mass (<see cref="AddsMass"/> false) still lends to its
    /// body's inertia, spread over its shape where it sits (default 0). The body's centre of mass
    /// stays put and its <see cref="RigidBody.Mass"/> is not changed: a held weapon makes the arm
    /// harder to spin without pulling its balance out.
    /// </summary>
    [field: TemplateField]
    public float InertiaMass
    {
        get;
        set
        {
            var v = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            if (field == v)
            {
                return;
            }
            field = v;
            MarkShapeChanged();
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    [field: TemplateField]
    public Vector3 Center
    {
        get;
        set
        {
            field = value;
            MarkShapeChanged();
        }
    }

    /// <summary>Friction and bounciness; null uses <see cref="PhysicsWorld.DefaultMaterial"/>. Read when a contact begins.</summary>
    public PhysicsMaterial? Material;

    /// <summary>The physics layer (the object's layer).</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>The body this collider belongs to, or null while it is static or not in the world.</summary>
    public RigidBody? AttachedRigidBody => Body?.Component;

    /// <summary>True while the shape is in the physics world.</summary>
    public bool IsInWorld => Shape != null;

    internal PhysicsWorld? World { get; private set; }

    internal PhysicsBody? Body;
    internal RigidBodyShape? Shape;
    internal int Id;
    internal int CachedLayer;
    internal bool CachedTrigger;
    internal int IgnoreCount;
    internal int MarkA;
    internal int MarkB;

    // The collider's frame in its body's frame and the shape last built from it.
    internal Vector3 LocalPosition;
    internal Quaternion LocalRotation = Quaternion.Identity;
    internal float UnitMass;
    internal bool ShapeDirty = true;
    internal bool ShapeWrapped;
    internal Vector3 ShapeTranslation;
    internal Quaternion ShapeRotation = Quaternion.Identity;

    // Counts changes of size or centre. UnitMass and the shape (Shape, or SpareShape once it left
    // the world) remember the count and scale they were made at, so a collider that comes back
    // unchanged (a pooled object's) reuses them instead of making new ones.
    internal int GeometryVersion;
    internal int MassGeometryVersion = -1;
    internal Vector3 MassScale;
    internal int ShapeGeometryVersion = -1;
    internal Vector3 ShapeScale;
    internal RigidBodyShape? SpareShape;

    // For triggers: the colliders overlapping after the last step.
    internal List<Collider>? Inside;

    /// <summary>Adds the shape to the physics world.</summary>
    protected internal override void OnEnable()
    {
        World = Engine.Physics;
        _layerChanged ??= OnLayerChanged;
        SceneObject.LayerChanged += _layerChanged;
        World.AttachCollider(this);
    }

    /// <summary>Removes the shape from the physics world.</summary>
    protected internal override void OnDisable()
    {
        if (_layerChanged != null)
        {
            SceneObject.LayerChanged -= _layerChanged;
        }
        World?.DetachCollider(this);
    }

    /// <summary>Forgets the collider's ignored pairs.</summary>
    protected internal override void OnDestroy() => World?.ForgetCollider(this);

    /// <summary>
    /// The world-space bounding box of the shape as the physics world sees it; false when the
    /// collider is not in the world.
    /// </summary>
    public bool TryGetBounds(out Vector3 min, out Vector3 max)
    {
        if (Shape == null)
        {
            min = max = default;
            return false;
        }
        var box = Shape.WorldBoundingBox;
        min = box.Min.ToNumerics();
        max = box.Max.ToNumerics();
        return true;
    }

    /// <summary>The point of the shape closest to <paramref name="point"/>; the point itself when it is inside or the collider is not in the world.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        if (Shape?.RigidBody is not { } native)
        {
            return point;
        }
        var probe = SupportPrimitives.CreatePoint();
        RigidBodyShape shape = Shape;
        var identity = Jitter2.LinearMath.JQuaternion.Identity;
        var orientation = native.Orientation;
        var from = point.ToJitter();
        var position = native.Position;
        return NarrowPhase.Distance(in probe, in shape, in identity, in orientation, in from, in position, out _, out var onShape, out _, out var distance) && distance > 0f
            ? onShape.ToNumerics()
            : point;
    }

    /// <summary>The shape in the collider's own frame, sizes multiplied by <paramref name="scale"/>; tagged with <paramref name="owner"/> when it goes into the world untransformed.</summary>
    internal abstract RigidBodyShape CreateShape(Collider? owner, Vector3 scale);

    /// <summary>The rotation from the library shape's axis to the collider's (capsules along X or Z).</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    /// <summary>Rebuilds the shape after a size or centre changed.</summary>
    protected void MarkShapeChanged()
    {
        ShapeDirty = true;
        GeometryVersion++;
        if (Body != null)
        {
            World?.RebuildBody(Body);
        }
    }

    private void OnLayerChanged(SceneObject o) => World?.ColliderLayerChanged(this);
}
