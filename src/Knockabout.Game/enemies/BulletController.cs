using System.Numerics;
using Knockabout.Game.Player;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Pools;
using Knockabout.Platform.Routines;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Enemies;

/// <summary>
/// A pooled bullet: prepared by the shooter as it leaves the pool, it hurts the player when it
/// strikes a body on the damage layers, and goes back to the pool on its first contact with
/// anything but its shooter (another enemy in the way shields the player). A bullet that strikes
/// nothing goes back after <see cref="LifeSeconds"/>, so the pool never runs dry.
/// </summary>
public sealed class BulletController : Component, IContactListener
{
    /// <summary>Seconds a bullet that strikes nothing flies before it returns to its pool.</summary>
    public const float LifeSeconds = 4f;

    private PlayerHealthController? _playerHealthController;
    private ObjectPoolManager? _poolManager;
    private int _damage;
    [TemplateField] private int _damagedLayers;
    [TemplateField] private RigidBody? _body;
    [TemplateField] private Collider? _collider;
    private RoutineTimer? _returnTimer;

    /// <summary>The bullet's rigid body.</summary>
    public RigidBody? Body => _body;

    /// <summary>The bullet's collider.</summary>
    public Collider? Collider => _collider;

    /// <summary>The damage the bullet carries.</summary>
    public int Damage => _damage;

    /// <summary>Bit mask of the physics layers whose bodies the bullet hurts (template).</summary>
    public int DamagedLayers => _damagedLayers;

    /// <summary>Readies a bullet just taken from its pool: whom it hurts, by how much, and where it goes back.</summary>
    public void Init(EnemyFacade facade, int damage)
    {
        _playerHealthController = facade.PlayerController?.PlayerHealthController;
        _damage = damage;
        _poolManager = facade.PoolManager;
        ProjectileTemplates.JoinShooter(_body, facade);
        StopAllRoutines();
        // one timer for the bullet's whole life in the pool: a shot allocates nothing
        (_returnTimer ??= new RoutineTimer(this, ReturnToPool)).Start(LifeSeconds);
    }

    /// <inheritdoc />
    public void OnContactBegin(in ContactReport contact)
    {
        if (!SceneObject.ActiveSelf)
        {
            return;
        }
        if ((uint)contact.OtherLayer < 32 && (_damagedLayers & (1 << contact.OtherLayer)) != 0)
        {
            _playerHealthController?.ApplyDamage(_damage);
        }
        StopAllRoutines();
        ReturnToPool();
    }

    /// <summary>Template wiring.</summary>
    public void SetTemplate(int damagedLayers, RigidBody body, Collider collider)
    {
        _damagedLayers = damagedLayers;
        _body = body;
        _collider = collider;
    }

    private void ReturnToPool()
    {
        _poolManager?.Release(SceneObject);
        Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
    }
}
