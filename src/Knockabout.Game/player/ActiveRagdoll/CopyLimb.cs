using System.Numerics;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Scene;

namespace Gameplay.ActiveRagdoll;

/// <summary>
/// A physical limb that copies the pose of its animated twin: every physics step its joint's
/// target rotation is set so the drive pulls the limb to the twin's local rotation. Also marks
/// a collider as part of the player's physical body (poles and enemy landing look for it).
/// </summary>
public sealed class CopyLimb : Component
{
    /// <summary>The limb of the same name in the animated body (wired by <see cref="SetupPhysicalBody"/>).</summary>
    public Transform? TargetLimb;

    /// <summary>This limb's own joint (wired by <see cref="SetupPhysicalBody"/>).</summary>
    public ConfigurableJoint? LimbJoint;

    private Quaternion _startRotation = Quaternion.Identity;

    /// <summary>The local rotation captured before the first frame.</summary>
    public Quaternion StartRotation => _startRotation;

    protected override void OnStart()
    {
        // captured once, with the authored pose; re-activation keeps it
        _startRotation = Transform.LocalRotation;
    }

    protected override void OnPhysicsStep()
    {
        if (TargetLimb == null || LimbJoint == null)
        {
            return;
        }
        LimbJoint.TargetRotation = TargetRotationFor(TargetLimb.LocalRotation, _startRotation);
    }

    /// <summary>The joint target that makes the drive chase <paramref name="animatedLocal"/>: inverse(animated) × start.</summary>
    public static Quaternion TargetRotationFor(Quaternion animatedLocal, Quaternion startRotation) =>
        Quaternion.Inverse(animatedLocal) * startRotation;
}
