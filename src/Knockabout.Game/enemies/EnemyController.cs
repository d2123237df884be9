using System.Numerics;
using Knockabout.Game.Core;
using Knockabout.Platform.Physics;
using Vortan;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Enemies;

/// <summary>
/// An enemy's kind and stats, and the driver of its two behaviours: every physics step the
/// movement behaviour turns the enemy toward the player (in any state) and, while the level is
/// played, pushes it on; every frame of play the attack behaviour gets its turn. A dead enemy
/// does neither.
/// </summary>
/// <remarks>
/// The hip's support force (which carries most of the weight) works only while the feet reach
/// the ground, so enemies drop onto their stage at full gravity and never float. Out of play the
/// hip is held still across the ground (it may still fall).
/// </remarks>
public sealed class EnemyController : Component
{
    // how far under the hip the feet reach the ground, in the enemy's own (unscaled) metres: a
    // standing hip is 0.95 up
    private const float SupportReach = 1.1f;

    private GameStateManager? _gameStateManager;
    [TemplateField] private EnemyFacade? _facade;
    [TemplateField] private SceneObject? _behavior;
    [TemplateField] private EnemyType _type;
    [TemplateField] private float _speed;
    [TemplateField] private int _damage;
    [TemplateField] private float _attackDistance;
    [TemplateField] private float _attackCooldown;
    private IMovable? _movable;
    private IAttack? _attack;

    private bool _grounded;
    private readonly List<RaycastHit> _hits = [];

    /// <summary>The enemy's kind.</summary>
    public EnemyType Type => _type;

    /// <summary>The force (N) that pushes the hip toward the player.</summary>
    public float Speed => _speed;

    /// <summary>Health points one successful attack takes from the player.</summary>
    public int Damage => _damage;

    /// <summary>Reach of the melee attacks, hip to hip (m).</summary>
    public float AttackDistance => _attackDistance;

    /// <summary>Seconds between attacks of the behaviours that keep a cooldown.</summary>
    public float AttackCooldown => _attackCooldown;

    /// <summary>The movement behaviour in use.</summary>
    public IMovable? Movable => _movable;

    /// <summary>The attack behaviour.</summary>
    public IAttack? AttackBehavior => _attack;

    /// <summary>Injection.</summary>
    public void Construct(GameStateManager gameStateManager) => _gameStateManager = gameStateManager;

    protected override void OnStart() => InitBehaviors();

    protected override void OnPhysicsStep()
    {
        if (!IsAlive)
        {
            return;
        }
        HoldUpOverGround();
        _movable?.LookAt();
        if (InPlay)
        {
            _movable?.Move();
        }
        else if (_facade?.HipBody is { IsKinematic: false } hip)
        {
            // out of play an enemy stays where it stands: without this its legs, waving in the
            // fall or a dance, would scoot the light-footed body about the stage
            var v = hip.Velocity;
            hip.Velocity = new Vector3(0f, v.Y, 0f);
        }
    }

    protected override void OnUpdate()
    {
        if (InPlay && IsAlive)
        {
            _attack?.Attack();
        }
    }

    /// <summary>Replaces the movement behaviour.</summary>
    public void ChangeMovingBehaviors(IMovable movable) => _movable = movable;

    /// <summary>Replaces the attack behaviour.</summary>
    public void ChangeAttackBehaviors(IAttack attack) => _attack = attack;

    /// <summary>Template wiring: the hub, the object carrying the attack, and the kind's stats.</summary>
    public void SetTemplate(EnemyFacade facade, SceneObject behavior, EnemyType type, float speed, int damage, float attackDistance, float attackCooldown)
    {
        _facade = facade;
        _behavior = behavior;
        _type = type;
        _speed = speed;
        _damage = damage;
        _attackDistance = attackDistance;
        _attackCooldown = attackCooldown;
    }

    private bool IsAlive => _facade?.IsAlive() == true;

    /// <summary>True while the feet reach the ground (the support force is on only then).</summary>
    public bool IsGrounded => _grounded;

    private bool InPlay => _gameStateManager is { CurrentGameState: GameState.Gameplay };

    // The support force carries the body only while its feet can reach the ground: a dropped
    // enemy falls like a stone instead of floating down at a tenth of gravity, and one that a
    // hard landing, a blow or its own throw sends up comes straight back down.
    private void HoldUpOverGround()
    {
        if (_facade?.HipBody is not { } hip || _facade.HipForce is not { } support)
        {
            return;
        }
        var reach = SupportReach * Transform.LossyScale.Y;
        Engine.Physics.RaycastAll(hip.Position, -Vector3.UnitY, reach, _hits);
        var grounded = false;
        foreach (var hit in _hits)
        {
            if (hit.Collider.GetComponentInParent<EnemyFacade>() != _facade)
            {
                grounded = true;
                break;
            }
        }
        _grounded = grounded;
        support.Enabled = grounded;
    }

    private void InitBehaviors()
    {
        if (_facade == null)
        {
            Engine.Log.Error($"EnemyController on '{Name}' has no facade; the enemy stands still");
            return;
        }
        _attack = _behavior?.GetComponent<IAttack>();
        if (_attack == null)
        {
            Engine.Log.Error($"EnemyController on '{Name}': no attack behaviour on '{_behavior?.Name}'");
        }
        _attack?.Init(_facade, this);
        // every kind walks after the player the same way
        _movable = new FollowMove(_facade, this);
    }
}
