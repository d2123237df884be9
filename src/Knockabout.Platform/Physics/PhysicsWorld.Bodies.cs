using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly Dictionary<ulong, Collider> _shapeOwners = [];
    private readonly List<Collider> _scratchColliders = [];
    private readonly List<Collider> _leavingColliders = [];
    private int _nextBodyId;
    private int _nextColliderId;

    // ---------------------------------------------------------------- bodies

    internal void AddBody(RigidBody rb)
    {
        if (rb.Body != null || _disposed)
        {
            return;
        }
        var t = rb.Transform;
        var body = rb.Parked;
        rb.Parked = null;
        JBody native;
        if (body != null && body.Native.IsValid)
        {
            // the body this component had before it was disabled: no shapes, no contacts, no
            // constraints and static while it waited, so it comes back as a new one would
            native = body.Native;
            body.Reset();
        }
        else
        {
            native = _world.CreateRigidBody();
            body = new PhysicsBody(native, t, rb, ++_nextBodyId);
            native.Tag = body;
            native.BeginCollide += _onBeginCollide;
        }
        body.Depth = DepthOf(t);
        body.Group = rb.SelfCollisionGroup;
        body.DetectCollisions = rb.DetectCollisions;
        native.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        native.AffectedByGravity = rb.UseGravity;
        native.AllowedMotion = AllowedMotionOf(rb.Constraints);
        native.EnableCcd = rb.ContinuousCollision;
        native.SetMassInertia(rb.Mass);
        rb.Body = body;
        SetDamping(body);
        InsertByDepth(body);
        TeleportNative(body);

        // colliders below that now find this body nearest leave their old body or static holder
        _scratchColliders.Clear();
        rb.SceneObject.GetComponentsInChildren(_scratchColliders);
        var moved = false;
        foreach (var c in _scratchColliders)
        {
            if (c.World == this && c.Body is { } old && old != body && FindBody(c) == body)
            {
                UnhookShape(c);
                AddToBody(body, c);
                moved = true;
                // a collider's static holder is its own: left empty it would stay in the world
                // for good, and keep its destroyed objects alive through the library's lists
                if (old.IsStatic)
                {
                    RemoveStatic(old);
                }
            }
        }
        _scratchColliders.Clear();
        if (moved)
        {
            RebuildBody(body);
        }
        if (_waitingJoints.Count > 0)
        {
            BuildWaitingJoints();
        }
    }

    internal void RemoveBody(RigidBody rb)
    {
        var body = rb.Body;
        if (body == null)
        {
            return;
        }
        rb.Body = null;
        for (var i = body.Joints.Count - 1; i >= 0; i--)
        {
            var j = body.Joints[i];
            TearDown(j);
            if (j.Registered && !j.IsBroken && !_waitingJoints.Contains(j))
            {
                _waitingJoints.Add(j);
            }
        }
        var colliders = _leavingColliders;
        colliders.Clear();
        colliders.AddRange(body.Colliders);
        foreach (var c in colliders)
        {
            UnhookShape(c);
        }
        if (!_disposed && body.Native.IsValid)
        {
            // parked rather than removed: with its shapes gone it touches nothing, and as a static
            // body it is neither moved nor solved; a pooled object that comes back gets it again
            // instead of a new library body (the component's destruction removes it for good)
            body.Native.MotionType = MotionType.Static;
            rb.Parked = body;
        }
        _moving.Remove(body);
        // colliders that stay live move to the next body up, or become static
        foreach (var c in colliders)
        {
            if (c.IsActiveAndEnabled && !IsBeingDestroyed(c.SceneObject))
            {
                HomeCollider(c);
            }
        }
        colliders.Clear();
    }

    // A destroyed body's parked library body leaves the world.
    internal void DiscardParked(RigidBody rb)
    {
        var body = rb.Parked;
        rb.Parked = null;
        if (body == null || _disposed || !body.Native.IsValid)
        {
            return;
        }
        body.Native.BeginCollide -= _onBeginCollide;
        _world.Remove(body.Native);
    }

    private void InsertByDepth(PhysicsBody body)
    {
        // parents before children: a body is written back after every body above it
        var i = _moving.Count;
        while (i > 0 && _moving[i - 1].Depth > body.Depth)
        {
            i--;
        }
        _moving.Insert(i, body);
    }

    private static int DepthOf(Transform t)
    {
        var depth = 0;
        for (var p = t.Parent; p != null; p = p.Parent)
        {
            depth++;
        }
        return depth;
    }

    private static bool IsBeingDestroyed(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.IsDestroying || t.SceneObject.IsDestroyed)
            {
                return true;
            }
        }
        return false;
    }

    private static PhysicsBody? FindBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<RigidBody>();
            if (rb?.Body != null)
            {
                return rb.Body;
            }
        }
        return null;
    }

    internal void SetDamping(PhysicsBody b)
    {
        var rb = b.Component!;
        var step = _appliedStep > 0f ? _appliedStep : StepLength;
        b.Native.Damping = (PhysicsMath.DampingFor(rb.Drag, step), PhysicsMath.DampingFor(rb.AngularDrag, step));
    }

    internal void ApplyDamping(RigidBody rb)
    {
        if (rb.Body != null)
        {
            SetDamping(rb.Body);
        }
    }

    internal void ApplyMotionType(RigidBody rb)
    {
        if (rb.Body is not { } b)
        {
            return;
        }
        b.Native.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.MovedLastStep = false;
        b.HasMoveTarget = b.HasRotateTarget = false;
        if (!rb.IsKinematic)
        {
            UpdateMassProperties(b);
        }
    }

    internal void BodyFilterChanged(RigidBody rb)
    {
        if (rb.Body is not { } b)
        {
            return;
        }
        b.Group = rb.SelfCollisionGroup;
        b.DetectCollisions = rb.DetectCollisions;
        DropRejectedContacts(b);
    }

    // ---------------------------------------------------------------- colliders

    internal void AttachCollider(Collider c)
    {
        if (_disposed || c.Body != null)
        {
            return;
        }
        EnsureId(c);
        c.CachedLayer = c.SceneObject.Layer;
        c.CachedTrigger = c.IsTrigger;
        c.ShapeDirty = true;
        if (c.CachedTrigger && !_triggers.Contains(c))
        {
            _triggers.Add(c);
        }
        HomeCollider(c);
    }

    internal void DetachCollider(Collider c)
    {
        var body = c.Body;
        if (body != null)
        {
            UnhookShape(c);
            if (body.IsStatic)
            {
                RemoveStatic(body);
            }
            else
            {
                RebuildBody(body);
            }
        }
        if (_triggers.Remove(c))
        {
            QueueExits(c);
        }
    }

    internal void ForgetCollider(Collider c)
    {
        if (c.IgnoreCount > 0)
        {
            ForgetIgnores(c);
        }
    }

    internal int EnsureId(Collider c) => c.Id != 0 ? c.Id : c.Id = ++_nextColliderId;

    // Puts a live collider on the nearest body above it, or on a static body of its own.
    private void HomeCollider(Collider c)
    {
        var body = FindBody(c);
        if (body == null)
        {
            CreateStatic(c);
            return;
        }
        AddToBody(body, c);
        RebuildBody(body);
    }

    private static void AddToBody(PhysicsBody body, Collider c)
    {
        c.Body = body;
        c.ShapeDirty = true;
        // kept in id order so rebuilds and reports do not depend on enable order
        var i = body.Colliders.Count;
        while (i > 0 && body.Colliders[i - 1].Id > c.Id)
        {
            i--;
        }
        body.Colliders.Insert(i, c);
    }

    private void CreateStatic(Collider c)
    {
        var native = _world.CreateRigidBody();
        var body = new PhysicsBody(native, c.Transform, null, ++_nextBodyId);
        native.Tag = body;
        native.BeginCollide += _onBeginCollide;
        native.MotionType = MotionType.Static;
        _statics.Add(body);
        AddToBody(body, c);
        RebuildBody(body);
    }

    private void RemoveStatic(PhysicsBody body)
    {
        body.Native.BeginCollide -= _onBeginCollide;
        _world.Remove(body.Native);
        _statics.Remove(body);
    }

    // Takes the collider's shape out of its body, leaving the body as it is.
    private void UnhookShape(Collider c)
    {
        var body = c.Body;
        if (body == null)
        {
            return;
        }
        if (c.Shape != null)
        {
            _shapeOwners.Remove(c.Shape.ShapeId);
            if (!_disposed && body.Native.IsValid)
            {
                body.Native.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            }
            // kept with what it was made from (ShapeWrapped and the rest stay as they are)
            c.SpareShape = c.Shape;
            c.Shape = null;
        }
        body.Colliders.Remove(c);
        c.Body = null;
    }

    /// <summary>
    /// Rebuilds the shapes and mass of a body from its colliders: their poses in the body's frame,
    /// the centre of mass of the solid ones that add mass (the simulated origin), then the inertia.
    /// </summary>
    internal void RebuildBody(PhysicsBody body)
    {
        if (_disposed)
        {
            return;
        }
        var t = body.Transform;
        var bodyRotation = t.Rotation;
        var bodyPosition = t.Position;
        var inverse = Quaternion.Conjugate(bodyRotation);
        var solidMass = 0f;
        var weighted = Vector3.Zero;
        var sum = Vector3.Zero;
        foreach (var c in body.Colliders)
        {
            var ct = c.Transform;
            c.LocalPosition = Vector3.Transform(ct.TransformPoint(c.Center) - bodyPosition, inverse);
            c.LocalRotation = Quaternion.Normalize(inverse * ct.Rotation * c.AxisRotation);
            sum += c.LocalPosition;
            if (c.ShapeDirty || c.UnitMass <= 0f)
            {
                var scale = PhysicsMath.Abs(ct.LossyScale);
                // the same size and scale give the same mass: no throwaway shape to work it out again
                if (c.UnitMass <= 0f || c.MassGeometryVersion != c.GeometryVersion || c.MassScale != scale)
                {
                    c.CreateShape(null, scale).CalculateMassInertia(out _, out _, out var m);
                    c.UnitMass = m;
                    c.MassGeometryVersion = c.GeometryVersion;
                    c.MassScale = scale;
                }
            }
            if (!c.CachedTrigger && c.AddsMass)
            {
                solidMass += c.UnitMass;
                weighted += c.UnitMass * c.LocalPosition;
            }
        }
        var com = solidMass > 0f ? weighted / solidMass : body.Colliders.Count > 0 ? sum / body.Colliders.Count : Vector3.Zero;
        foreach (var c in body.Colliders)
        {
            var translation = c.LocalPosition - com;
            var rotation = c.LocalRotation;
            var wrap = translation.LengthSquared() > 1e-12f || !PhysicsMath.IsIdentity(rotation);
            if (c.Shape == null || c.ShapeDirty || wrap != c.ShapeWrapped
                || (wrap && (translation != c.ShapeTranslation || rotation != c.ShapeRotation)))
            {
                ReplaceShape(body, c, wrap, translation, rotation);
            }
            c.ShapeDirty = false;
        }
        var comMoved = body.CenterOfMass != com;
        body.CenterOfMass = com;
        if (!body.IsStatic)
        {
            UpdateMassProperties(body);
        }
        TeleportNative(body);
        if (comMoved)
        {
            RefreshJointAnchors(body);
        }
    }

    // A socket keeps its anchors relative to the simulated origins (the centres of mass); when a
    // body's centre of mass moves (a collider joined or left it), put the anchors back on the
    // joint's own anchor point, or the limbs would slide along each other.
    private static void RefreshJointAnchors(PhysicsBody body)
    {
        foreach (var j in body.Joints)
        {
            j.Socket?.Initialize(j.Transform.TransformPoint(j.Anchor).ToJitter());
        }
    }

    private void ReplaceShape(PhysicsBody body, Collider c, bool wrap, Vector3 translation, Quaternion rotation)
    {
        var native = body.Native;
        if (c.Shape != null)
        {
            _shapeOwners.Remove(c.Shape.ShapeId);
            native.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
        }
        var scale = PhysicsMath.Abs(c.Transform.LossyScale);
        RigidBodyShape shape;
        if (c.Shape == null && c.SpareShape is { } spare && c.ShapeGeometryVersion == c.GeometryVersion && c.ShapeScale == scale
            && c.ShapeWrapped == wrap && (!wrap || (c.ShapeTranslation == translation && c.ShapeRotation == rotation)))
        {
            shape = spare; // the collider left the world and came back as it was
        }
        else
        {
            shape = wrap
                ? new ColliderTransformedShape(c, c.CreateShape(null, scale), translation.ToJitter(), JMatrix.CreateFromQuaternion(rotation.ToJitter()))
                : c.CreateShape(c, scale);
            c.ShapeGeometryVersion = c.GeometryVersion;
            c.ShapeScale = scale;
        }
        c.SpareShape = null;
        native.AddShape(shape, MassInertiaUpdateMode.Preserve);
        _shapeOwners[shape.ShapeId] = c;
        c.Shape = shape;
        c.ShapeWrapped = wrap;
        c.ShapeTranslation = translation;
        c.ShapeRotation = rotation;
    }

    /// <summary>Sets the body's mass and the inertia of its solid colliders scaled to that mass.</summary>
    internal void UpdateMassProperties(PhysicsBody body)
    {
        var mass = body.Component!.Mass;
        var inertia = new JSymmetricMatrix(0f, 0f, 0f, 0f, 0f, 0f);
        var lent = new JSymmetricMatrix(0f, 0f, 0f, 0f, 0f, 0f);
        var unit = 0f;
        foreach (var c in body.Colliders)
        {
            if (c.CachedTrigger || c.Shape == null)
            {
                continue;
            }
            if (!c.AddsMass)
            {
                if (c.InertiaMass > 0f)
                {
                    // about the body's centre of mass: the wrapped shape carries its offset
                    c.Shape.CalculateMassInertia(out var lentInertia, out _, out var lm);
                    if (lm > 0f)
                    {
                        lent = JSymmetricMatrix.Add(lent, JSymmetricMatrix.Multiply(lentInertia, c.InertiaMass / lm));
                    }
                }
                continue;
            }
            c.Shape.CalculateMassInertia(out var shapeInertia, out _, out var m);
            inertia = JSymmetricMatrix.Add(inertia, shapeInertia);
            unit += m;
        }
        inertia = unit > 0f
            ? JSymmetricMatrix.Multiply(inertia, mass / unit)
            // no solid shape: the inertia of a 1 m ball of this mass
            : JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f * mass);
        inertia = JSymmetricMatrix.Add(inertia, lent);
        body.Native.SetMassInertia(inertia, mass);
    }

    internal void ColliderLayerChanged(Collider c)
    {
        c.CachedLayer = c.SceneObject.Layer;
        if (c.Body != null)
        {
            DropRejectedContacts(c.Body);
        }
    }

    internal void ColliderTriggerChanged(Collider c)
    {
        if (c.Body == null)
        {
            return;
        }
        c.CachedTrigger = c.IsTrigger;
        if (c.CachedTrigger)
        {
            if (!_triggers.Contains(c))
            {
                _triggers.Add(c);
            }
        }
        else if (_triggers.Remove(c))
        {
            QueueExits(c);
        }
        RebuildBody(c.Body);
        DropRejectedContacts(c.Body);
    }
}
