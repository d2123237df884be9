using System.Numerics;
using Knockabout.Platform.Animation;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Physics;

namespace Knockabout.Game.Player;

// What a body file says, read and checked, before anything of the scene is built.

internal enum LimbShape
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>One limb of a body: its collider and looks, and (for every limb but the hip) its joint.</summary>
internal sealed record LimbDef(
    SkeletonBone Bone, float Mass, Vector3 Center, LimbShape Shape, Vector3 Size, float Radius, float Height, CapsuleDirection Direction,
    Color Color, bool Face, float FaceRadius, JointDrive Drive, float LowTwist, float HighTwist, float Swing);

/// <summary>The hip's hold on the world: its drags, the drive that keeps the body upright, the share of the weight carried.</summary>
internal sealed record HipDef(float Drag, float AngularDrag, JointDrive Upright, float SupportFraction);

/// <summary>A whole body, its limbs in the skeleton's bone order (the hip first).</summary>
internal sealed record RagdollBodyDef(string Name, int Layer, AnimatorController Controller, HumanoidSkeleton Skeleton, List<LimbDef> Limbs, HipDef Hip);
