using Knockabout.Game.Player;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Pools;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Enemies;

/// <summary>
/// The hub of one enemy: the way its controller, attack, animation and body parts reach each
/// other, the player and the level's projectile pools. The stage writes the player and the pools
/// in when it creates the enemy; the rest is set on the template.
/// </summary>
public sealed class EnemyFacade : Component, IEnemyFacade
{
    [TemplateField] private EnemyController? _enemyController;
    [TemplateField] private BodyPartController? _bodyPartController;
    [TemplateField] private EnemyAnimController? _enemyAnimController;
    [TemplateField] private ObjectPoolManager? _poolManager;
    [TemplateField] private PlayerController? _playerController;
    [TemplateField] private Color _baseColor;
    [TemplateField] private SceneObject? _attackFX;
    [TemplateField] private Transform? _hipNode;
    [TemplateField] private RigidBody? _hipBody;
    [TemplateField] private ConfigurableJoint? _hipJoint;
    [TemplateField] private OffscreenIndicator? _targetArrow;
    [TemplateField] private ConstantForce? _hipForce;

    /// <summary>The level's object pool manager ("Bullets", "Bombs"); written by the stage.</summary>
    public ObjectPoolManager? PoolManager
    {
        get => _poolManager;
        set => _poolManager = value;
    }

    /// <summary>The player every enemy chases, faces and aims at; written by the stage.</summary>
    public PlayerController? PlayerController
    {
        get => _playerController;
        set => _playerController = value;
    }

    /// <inheritdoc />
    public Color BaseColor => _baseColor;

    /// <inheritdoc />
    public SceneObject? AttackFX => _attackFX;

    /// <summary>The hip's scene node.</summary>
    public Transform? HipNode => _hipNode;

    /// <summary>The hip's rigid body: movement forces go here, and distances are measured from it.</summary>
    public RigidBody? HipBody => _hipBody;

    /// <inheritdoc />
    public ConfigurableJoint? HipJoint => _hipJoint is { IsDestroyed: false } ? _hipJoint : null;

    /// <inheritdoc />
    public OffscreenIndicator? TargetArrow => _targetArrow;

    /// <inheritdoc />
    public ConstantForce? HipForce => _hipForce;

    /// <summary>The enemy's controller (its stats and behaviours).</summary>
    public EnemyController? Controller => _enemyController;

    /// <summary>The enemy's breakable parts.</summary>
    public BodyPartController? BodyPartController => _bodyPartController;

    /// <summary>The enemy's animation states.</summary>
    public EnemyAnimController? AnimController => _enemyAnimController;

    /// <summary>True while the enemy lives (its body parts say).</summary>
    public bool IsAlive() => _bodyPartController is { IsAlive: true };

    /// <summary>A random walk.</summary>
    public void StartWalkAnim() => _enemyAnimController?.RandomWalkAnim();

    /// <summary>The attack animation of <paramref name="type"/>.</summary>
    public void StartAttackAnim(EnemyType type) => _enemyAnimController?.StartAttackAnim(type);

    /// <inheritdoc />
    public void StartDeadAnim() => _enemyAnimController?.DeadAnim();

    /// <summary>Replaces the controller's movement behaviour.</summary>
    public void ChangeMovingBehaviors(IMovable movable) => _enemyController?.ChangeMovingBehaviors(movable);

    /// <summary>Template wiring of the enemy's components and body.</summary>
    public void SetTemplate(
        EnemyController controller, BodyPartController? bodyParts, EnemyAnimController? animController, Color baseColor,
        SceneObject? attackFX, Transform hipNode, RigidBody hipBody, ConfigurableJoint hipJoint, OffscreenIndicator? targetArrow, ConstantForce hipForce)
    {
        _enemyController = controller;
        _bodyPartController = bodyParts;
        _enemyAnimController = animController;
        _baseColor = baseColor;
        _attackFX = attackFX;
        _hipNode = hipNode;
        _hipBody = hipBody;
        _hipJoint = hipJoint;
        _targetArrow = targetArrow;
        _hipForce = hipForce;
    }
}
