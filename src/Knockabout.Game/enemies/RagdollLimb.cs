using Gameplay.ActiveRagdoll;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Enemies;

/// <summary>
/// A limb of an enemy's ragdoll that copies the pose of its animated twin, as the player's limbs
/// do (same formula), without marking itself as the player's body: poles and the landing probe
/// look for <see cref="CopyLimb"/>, which only the player carries.
/// </summary>
public sealed class RagdollLimb : Component
{
    /// <summary>The bone of the same name in the enemy's animated body.</summary>
    public Transform? TargetLimb;

    /// <summary>This limb's own joint.</summary>
    public ConfigurableJoint? LimbJoint;

    private System.Numerics.Quaternion _startRotation = System.Numerics.Quaternion.Identity;

    protected override void OnStart() => _startRotation = Transform.LocalRotation;

    protected override void OnPhysicsStep()
    {
        // a destroyed joint (a broken-off limb keeps its own) or a missing twin writes nothing
        if (TargetLimb == null || LimbJoint == null || LimbJoint.IsDestroyed)
        {
            return;
        }
        LimbJoint.TargetRotation = CopyLimb.TargetRotationFor(TargetLimb.LocalRotation, _startRotation);
    }
}
