/*
 * Checks the pieces that make a physical body follow an animated twin: the joint target that
 * CopyLimb computes, the wiring done by SetupPhysicalBody and the collider list of
 * IgnoreCollisionInChild. Setup pairs a limb with its twin and its joint, and CopyLimb then writes
 * the joint's target while the limb is active. The first four tests call the code directly, on
 * templates where they need a hierarchy; the last runs a headless host, because the limb is driven
 * by frames.
 */
using System.Numerics;
using Gameplay.ActiveRagdoll;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Tests.Player;

public class ActiveRagdollTests
{
    [Fact]
    public void LimbCopy_GivesIdentity_WhenTwinMatchesStart_AndMakesTheDriveChaseTheTwin()
    {
        var start = MathX.Euler(10, 20, 30);
        Assert.True(MathX.Angle(Quaternion.Identity, CopyLimb.TargetRotationFor(start, start)) < 0.01f);
        // the drive chases start × inverse(target): that must be the twin's rotation
        var twin = MathX.Euler(-40, 5, 70);
        // Undoes the formula: with target = inverse(twin) × start, its inverse is inverse(start) ×
        // twin, and start × inverse(start) cancels to leave the twin. Swapping the factors would
        // break this for rotations about different axes.
        var chased = start * Quaternion.Inverse(CopyLimb.TargetRotationFor(twin, start));
        Assert.True(MathX.Angle(twin, chased) < 0.01f);
    }

    [Fact]
    public void FindInChild_SearchesDepthFirst_EarlierSiblingSubtreeFirst()
    {
        var root = SceneObject.CreateTemplate("root");
        var a = root.CreateChild("A");
        var deep = a.CreateChild("X").CreateChild("Target");
        // This one lies nearer to the root, so a breadth-first search would return it instead of
        // the deep node under A.
        root.CreateChild("Target"); // a later sibling of the same name loses
        Assert.Same(deep.Transform, SetupPhysicalBody.FindInChild(root.Transform, "Target"));
        Assert.Same(a.Transform, SetupPhysicalBody.FindInChild(root.Transform, "A"));
        Assert.Null(SetupPhysicalBody.FindInChild(root.Transform, "root")); // the start node itself is not searched
        Assert.Null(SetupPhysicalBody.FindInChild(root.Transform, "target"));
    }

    [Fact]
    public void Setup_WiresJointsToTheNearestBodyAbove_OrToTheWorld()
    {
        var root = SceneObject.CreateTemplate("Body");
        var animated = SceneObject.CreateTemplate("Anim");
        // The twin has no spacer between Upper and Lower, so the limbs can only be matched by
        // name, not by path or child index.
        animated.CreateChild("Upper").CreateChild("Lower");
        var setup = root.AddComponent<SetupPhysicalBody>();
        setup.AnimatedBody = animated.Transform;
        var upper = root.CreateChild("Upper");
        upper.AddComponent<RigidBody>();
        upper.AddComponent<ConfigurableJoint>();
        var upperLimb = upper.AddComponent<CopyLimb>();
        var spacer = upper.CreateChild("spacer"); // no body of its own
        var lower = spacer.CreateChild("Lower");
        lower.AddComponent<RigidBody>();
        var lowerJoint = lower.AddComponent<ConfigurableJoint>();
        var lowerLimb = lower.AddComponent<CopyLimb>();
        var hidden = root.CreateChild("Hidden");
        var hiddenLimb = hidden.AddComponent<CopyLimb>();
        hidden.SetActive(false);

        setup.Setup();
        // No body stands above Upper, as the root has none, and a null connected body ties the
        // joint to the world.
        Assert.Null(upperLimb.LimbJoint!.ConnectedBody);
        // The search upward passes over the spacer and stops at the first ancestor that has a
        // body.
        Assert.Same(upper.GetComponent<RigidBody>(), lowerJoint.ConnectedBody);
        Assert.Same(lowerJoint, lowerLimb.LimbJoint);
        Assert.Equal("Lower", lowerLimb.TargetLimb!.SceneObject.Name);
        Assert.Same(animated.Transform.GetChild(0), upperLimb.TargetLimb);
        Assert.Null(hiddenLimb.LimbJoint); // inactive limbs are left alone
    }

    [Fact]
    public void GetCollidersFromChild_ListsDescendantsBeforeTheChild_FirstColliderOnly()
    {
        var root = SceneObject.CreateTemplate("root");
        var a = root.CreateChild("a");
        var aFirst = a.AddComponent<SphereCollider>();
        a.AddComponent<BoxCollider>();
        var a1 = a.CreateChild("a1").AddComponent<BoxCollider>();
        var b = root.CreateChild("b").AddComponent<CapsuleCollider>();
        var tool = root.AddComponent<IgnoreCollisionInChild>();
        Assert.Empty(tool.colliders);
        tool.GetCollidersFromChild(root.Transform);
        // The child a1 comes before its parent a, and the whole of a's branch before b. The box on
        // a is missing because only the first collider of an object is taken.
        Assert.Equal<Collider>([a1, aFirst, b], tool.colliders);
    }

    [Fact]
    public void InactiveLimb_WritesNoJointTarget()
    {
        using var host = GameHost.CreateHeadless(showcase: true);
        host.Start();
        var twin = host.Engine.CreateObject("twin");
        twin.Transform.LocalRotation = MathX.Euler(0, 90, 0);
        var limb = host.Engine.CreateObject("limb");
        // Without gravity the limb stays where it is once it is switched on, so only the copied
        // rotation matters.
        limb.AddComponent<RigidBody>().UseGravity = false;
        limb.AddComponent<SphereCollider>();
        var joint = limb.AddComponent<ConfigurableJoint>();
        var copy = limb.AddComponent<CopyLimb>();
        // No setup component runs here, so the joint and the twin are assigned by hand.
        copy.LimbJoint = joint;
        copy.TargetLimb = twin.Transform;
        limb.SetActive(false);
        host.RunFor(0.2f);
        Assert.Equal(Quaternion.Identity, joint.TargetRotation);
        limb.SetActive(true);
        host.RunFor(0.2f);
        // The limb started unrotated, so the target is just the inverse of the twin's 90 degree
        // turn.
        Assert.True(MathX.Angle(Quaternion.Inverse(twin.Transform.LocalRotation), joint.TargetRotation) < 0.1f);

        // the start rotation is captured once: a turned limb that is switched off and on keeps it
        var start = copy.StartRotation;
        // The 45 degree turn makes a second capture visible: if switching on captured again,
        // StartRotation would change.
        limb.Transform.LocalRotation = MathX.Euler(0, 0, 45);
        limb.SetActive(false);
        limb.SetActive(true);
        host.RunFor(0.1f);
        Assert.Equal(start, copy.StartRotation);
    }
}
