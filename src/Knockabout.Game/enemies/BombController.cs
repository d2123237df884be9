using System.Numerics;
using Knockabout.Game.Player;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Pools;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Routines;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Enemies;

/// <summary>
/// A pooled bomb: thrown with its fuse burning, it explodes on its first contact with anything
/// but its thrower (so an enemy in its way shields the player), hurting the player when the
/// blast is within <see cref="BlastRadius"/> of the player's hip, and goes back to its pool a
/// second later, or 4 s after the throw if it touches nothing.
/// </summary>
public sealed class BombController : Component, IContactListener
{
    /// <summary>The blast reaches the player's hip within this distance.</summary>
    public const float BlastRadius = 3f;

    /// <summary>
    /// The bomb's own gravity (m/s²). The throw's direction, normalise(v) + up, is about √2 long,
    /// which doubles the squared speed of the 45-degree formula; under twice the formula's
    /// gravity the arc ends where it was aimed.
    /// </summary>
    public const float Gravity = 2f * AreaRangeAttack.ThrowGravity;

    private PlayerHealthController? _playerHealthController;
    private ObjectPoolManager? _poolManager;
    private Transform? _playerNode;
    private int _damage;
    [TemplateField] private RigidBody? _body;
    [TemplateField] private Collider? _collider;
    [TemplateField] private SceneObject? _model;
    [TemplateField] private ParticleSystem? _explosionFX;
    [TemplateField] private ParticleSystem? _fuseFX;
    private bool _exploded;
    private RoutineTimer? _returnTimer;

    /// <summary>The bomb's rigid body.</summary>
    public RigidBody? Body => _body;

    /// <summary>The bomb's collider.</summary>
    public Collider? Collider => _collider;

    /// <summary>The damage the bomb carries.</summary>
    public int Damage => _damage;

    /// <summary>True from the explosion until the bomb is thrown again.</summary>
    public bool Exploded => _exploded;

    /// <summary>The visible bomb.</summary>
    public SceneObject? Model => _model;

    /// <summary>The blast.</summary>
    public ParticleSystem? ExplosionFX => _explosionFX;

    /// <summary>The burning fuse.</summary>
    public ParticleSystem? FuseFX => _fuseFX;

    protected override void OnPhysicsStep()
    {
        if (_body is { IsKinematic: false } body && !_exploded)
        {
            body.AddForce(new Vector3(0f, -Gravity, 0f), ForceMode.Acceleration);
        }
    }

    /// <summary>Readies a bomb just taken from its pool: lit, simulated, shown, and due back in 4 s.</summary>
    public void Init(EnemyFacade facade, int damage)
    {
        _playerHealthController = facade.PlayerController?.PlayerHealthController;
        _poolManager = facade.PoolManager;
        _playerNode = facade.PlayerController?.HipNode;
        _damage = damage;
        _exploded = false;
        ProjectileTemplates.JoinShooter(_body, facade);
        _fuseFX?.Play();
        if (_collider != null)
        {
            _collider.Enabled = true;
        }
        if (_body != null)
        {
            _body.IsKinematic = false;
        }
        _model?.SetActive(true);
        StopAllRoutines();
        ReturnTimer.Start(4f);
    }

    /// <inheritdoc />
    public void OnContactBegin(in ContactReport contact)
    {
        if (_exploded || !SceneObject.ActiveSelf)
        {
            return;
        }
        _exploded = true;
        _explosionFX?.Play();
        _fuseFX?.Pause();
        if (_body != null)
        {
            _body.IsKinematic = true;
            _body.Velocity = Vector3.Zero;
        }
        // gone from the world while the blast plays, so nothing bumps into an invisible bomb
        if (_collider != null)
        {
            _collider.Enabled = false;
        }
        _model?.SetActive(false);
        if (_playerNode != null && Vector3.Distance(Transform.Position, _playerNode.Position) < BlastRadius)
        {
            _playerHealthController?.ApplyDamage(_damage);
        }
        StopAllRoutines();
        ReturnTimer.Start(1f);
    }

    /// <summary>Template wiring.</summary>
    public void SetTemplate(RigidBody body, Collider collider, SceneObject model, ParticleSystem explosionFX, ParticleSystem fuseFX)
    {
        _body = body;
        _collider = collider;
        _model = model;
        _explosionFX = explosionFX;
        _fuseFX = fuseFX;
    }

    // one timer for the bomb's whole life in the pool: a throw allocates nothing
    private RoutineTimer ReturnTimer => _returnTimer ??= new RoutineTimer(this, ReturnToPool);

    private void ReturnToPool() => _poolManager?.Release(SceneObject);
}
