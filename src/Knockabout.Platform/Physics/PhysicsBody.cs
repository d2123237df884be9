using System.Numerics;
using Knockabout.Platform.Scene;
using JBody = Jitter2.Dynamics.RigidBody;
using JQuaternion = Jitter2.LinearMath.JQuaternion;
using JVector = Jitter2.LinearMath.JVector;

namespace Knockabout.Platform.Physics;

// One body of the library's world and what our layer keeps beside it: the transform it follows,
// its colliders, the joints that use it, the transform version last synced, the last good pose
// and the forces and moves waiting for the next step. A static collider (no RigidBody above it)
// gets a static body of its own, with Component null. A disabled RigidBody keeps its record and
// library body parked (static, no shapes) and gets them back when it is enabled again.
internal sealed class PhysicsBody
{
    public PhysicsBody(JBody native, Transform transform, RigidBody? component, int id)
    {
        Native = native;
        Transform = transform;
        Component = component;
        Id = id;
    }

    public JBody Native { get; }

    public Transform Transform { get; }

    public RigidBody? Component { get; }

    public int Id { get; }

    public bool IsStatic => Component == null;

    // Depth of the transform in the hierarchy; bodies are written back in depth order.
    public int Depth;

    public readonly List<Collider> Colliders = new(1);

    public readonly List<ConfigurableJoint> Joints = [];

    // Offset of the simulated origin (centre of mass) from the transform origin, in the body frame.
    public Vector3 CenterOfMass;

    // Transform.Version right after our last write or teleport; a different value means game code moved it.
    public int Version;

    public JVector LastGoodPosition;
    public JQuaternion LastGoodOrientation = JQuaternion.Identity;

    // Accumulated ForceMode.Force / Acceleration input (N, N·m), applied as one impulse right before the step.
    public Vector3 PendingForce;
    public Vector3 PendingTorque;
    public bool HasPending;

    // Kinematic moves requested for the next step.
    public bool HasMoveTarget;
    public bool HasRotateTarget;
    public Vector3 MoveTarget;
    public Quaternion RotateTarget = Quaternion.Identity;
    public bool MovedLastStep;

    // Set inside the step when a guard fixed the body, so its contacts and constraints are reset after it.
    public bool NeedsReset;

    public bool LoggedNonFinite;
    public bool LoggedRunaway;

    public int Group;
    public bool DetectCollisions = true;

    public bool IsKinematic => Native.MotionType == Jitter2.Dynamics.MotionType.Kinematic;

    // Back to the state of a new record, for a parked body whose component is enabled again
    // (its colliders and joints left it when it was parked).
    public void Reset()
    {
        Colliders.Clear();
        Joints.Clear();
        CenterOfMass = Vector3.Zero;
        Version = 0;
        LastGoodPosition = default;
        LastGoodOrientation = JQuaternion.Identity;
        PendingForce = Vector3.Zero;
        PendingTorque = Vector3.Zero;
        HasPending = false;
        HasMoveTarget = false;
        HasRotateTarget = false;
        MoveTarget = Vector3.Zero;
        RotateTarget = Quaternion.Identity;
        MovedLastStep = false;
        NeedsReset = false;
        LoggedNonFinite = false;
        LoggedRunaway = false;
        Group = 0;
        DetectCollisions = true;
    }

    // World pose of the transform origin from the simulated pose.
    public void GetOriginPose(out Vector3 position, out Quaternion rotation)
    {
        ref var d = ref Native.Data;
        rotation = d.Orientation.ToNumerics();
        position = d.Position.ToNumerics();
        if (CenterOfMass != Vector3.Zero)
        {
            position -= Vector3.Transform(CenterOfMass, rotation);
        }
    }

    public Vector3 SimulatedPositionFor(Vector3 origin, Quaternion rotation) =>
        CenterOfMass == Vector3.Zero ? origin : origin + Vector3.Transform(CenterOfMass, rotation);
}
