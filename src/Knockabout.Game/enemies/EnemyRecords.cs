using System.Numerics;
using Knockabout.Game.Player;
using Knockabout.Platform.Mathematics;

namespace Knockabout.Game.Enemies;

// What an enemy file says, read and checked, before anything of the scene is built.

/// <summary>One extra piece of a kind's look, hung under the skin of <paramref name="Bone"/>.</summary>
internal sealed record LookDef(
    string Bone, string Shape, Vector3 Size, float Radius, float Height, string Name, Vector3 Position, Vector3 Rotation, Vector3 Scale,
    Color Color, float Specular, float Glossiness, Color Emission);

/// <summary>The finish of every limb's skin; a null value keeps the body file's own.</summary>
internal sealed record SkinFinishDef(float? Specular, float? Glossiness, Color? Emission);

/// <summary>The chunks of a broken-off piece.</summary>
internal sealed record BurstDef(int Count, Vector2 Speed, Vector2 Size)
{
    public static readonly BurstDef Default = new(36, new Vector2(3f, 6.5f), new Vector2(0.12f, 0.26f));
}

/// <summary>The breakable parts of a fighting kind.</summary>
internal sealed record PartsDef(float HeadHealth, float ArmHealth, float LegHealth, float BodyHealth, int PartsToDie, int Points, int DamageLayers);

/// <summary>A whole enemy body: the ragdoll and the kind's additions; <paramref name="Type"/> is null for the gold one, which has no parts.</summary>
internal sealed record EnemyBodyDef(
    RagdollBodyDef Body, EnemyType? Type, Color BaseColor, float Scale, SkinFinishDef? Skin, List<LookDef> Looks, Color DeathColor, BurstDef Burst, PartsDef? Parts);
