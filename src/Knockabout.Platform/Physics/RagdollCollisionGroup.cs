using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Physics;

/// <summary>
/// On the root of a ragdoll: when the copy is created it gives every rigid body below it (inactive
/// ones included) one fresh <see cref="RigidBody.SelfCollisionGroup"/>, so the limbs of one copy
/// never collide with each other while two copies of the same template still do.
/// </summary>
public sealed class RagdollCollisionGroup : Component
{
    /// <summary>The group given to this copy's bodies (0 until created).</summary>
    public int Group { get; private set; }

    /// <inheritdoc />
    protected internal override void OnCreate()
    {
        Group = Engine.Physics.NewCollisionGroup();
        foreach (var body in SceneObject.GetComponentsInChildren<RigidBody>(includeInactive: true))
        {
            body.SelfCollisionGroup = Group;
        }
    }
}
