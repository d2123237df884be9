using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Enemies;

/// <summary>
/// What an enemy's body parts ask of the enemy's hub (<c>EnemyFacade</c>, which implements it):
/// the colour of the bursts, the dead pose, and the pieces that stop working at death.
/// </summary>
public interface IEnemyFacade
{
    /// <summary>Colour of the particles of broken-off parts.</summary>
    Color BaseColor { get; }

    /// <summary>The attack effect object, deactivated at death; may be null.</summary>
    SceneObject? AttackFX { get; }

    /// <summary>The hip's joint; destroyed at death, so the body collapses. Its node anchors the points label.</summary>
    ConfigurableJoint? HipJoint { get; }

    /// <summary>The enemy's off-screen target marker, disabled at death.</summary>
    OffscreenIndicator? TargetArrow { get; }

    /// <summary>The constant force that carries the body's weight, disabled at death.</summary>
    ConstantForce? HipForce { get; }

    /// <summary>Plays the dead pose.</summary>
    void StartDeadAnim();
}
