using Knockabout.Platform.Animation;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Enemies;

/// <summary>
/// An enemy's body template as <see cref="EnemyBodyTemplate"/> built it, with the pieces the rest
/// of the enemy is wired to: the hip (its body, joint and weight-carrying force), the animated
/// body and its animator, the colour of its bursts and, for the four fighting kinds, its
/// breakable parts.
/// </summary>
public sealed class EnemyBody
{
    internal EnemyBody(SceneObject root, EnemyType? type, SceneObject animatedBody, SceneObject physicalBody, SceneObject hip, Color baseColor, BodyPartController? bodyParts)
    {
        Root = root;
        Type = type;
        AnimatedBody = animatedBody;
        Animator = animatedBody.GetComponent<Animator>()!;
        PhysicalBody = physicalBody;
        Hip = hip;
        HipBody = hip.GetComponent<RigidBody>()!;
        HipJoint = hip.GetComponent<ConfigurableJoint>()!;
        HipForce = hip.GetComponent<ConstantForce>()!;
        BaseColor = baseColor;
        BodyPartController = bodyParts;
    }

    /// <summary>The template's root (carries the <see cref="Enemies.BodyPartController"/> and the injection marker).</summary>
    public SceneObject Root { get; }

    /// <summary>The kind, or null for the gold enemy.</summary>
    public EnemyType? Type { get; }

    /// <summary>The animated skeleton whose pose the limbs copy.</summary>
    public SceneObject AnimatedBody { get; }

    /// <summary>The animation controller on <see cref="AnimatedBody"/>.</summary>
    public Animator Animator { get; }

    /// <summary>The root of the physical limbs.</summary>
    public SceneObject PhysicalBody { get; }

    /// <summary>The hip limb's object.</summary>
    public SceneObject Hip { get; }

    /// <summary>The hip's rigid body (movement forces go here).</summary>
    public RigidBody HipBody { get; }

    /// <summary>The hip's joint to the world: its target rotation turns the figure.</summary>
    public ConfigurableJoint HipJoint { get; }

    /// <summary>The constant force that carries most of the body's weight.</summary>
    public ConstantForce HipForce { get; }

    /// <summary>The colour of the bursts of broken-off parts.</summary>
    public Color BaseColor { get; }

    /// <summary>The breakable parts' controller; null for the gold enemy.</summary>
    public BodyPartController? BodyPartController { get; }
}
