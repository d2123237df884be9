using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Enemies;

/// <summary>
/// The pink enemy's attack: from any distance it shoots a pooled bullet straight at the player's
/// hip once every cooldown, give or take a fresh jitter of up to 0.3 s drawn every frame, and
/// keeps its shooting walk while it does.
/// </summary>
public sealed class BaseRangeAttack : Component, IAttack
{
    /// <summary>The pool the bullets come from.</summary>
    public const string PoolName = "Bullets";

    /// <summary>The most a shot comes early or late, in seconds.</summary>
    public const float Jitter = 0.3f;

    private EnemyFacade? _facade;
    private EnemyController? _controller;
    private float _timer;
    [TemplateField] private float _speed;
    [TemplateField] private Transform? _bulletCreator;

    /// <summary>Seconds since the last shot.</summary>
    public float Timer => _timer;

    /// <summary>The launch impulse of a bullet (template).</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value;
    }

    /// <summary>The muzzle, where bullets appear (template).</summary>
    public Transform? BulletCreator
    {
        get => _bulletCreator;
        set => _bulletCreator = value;
    }

    /// <inheritdoc />
    public void Init(EnemyFacade facade, EnemyController controller)
    {
        _facade = facade;
        _controller = controller;
    }

    /// <inheritdoc />
    public void Attack()
    {
        if (_facade == null || _controller == null)
        {
            return;
        }
        // asked every frame; the animation drops the request while the state is current
        _facade.StartAttackAnim(_controller.Type);
        _timer += Engine.Time.DeltaTime;
        var jitter = Engine.Random.Range(-Jitter, Jitter);
        if (_timer < _controller.AttackCooldown + jitter)
        {
            return;
        }
        Shoot();
        _timer = 0f;
    }

    private void Shoot()
    {
        if (_bulletCreator == null || _facade!.PoolManager is not { } pools || _facade.PlayerController?.HipNode is not { } target)
        {
            return;
        }
        var muzzle = _bulletCreator.Position;
        var bullet = pools.Take(PoolName, muzzle, Quaternion.Identity)?.GetComponent<BulletController>();
        if (bullet == null)
        {
            return;
        }
        bullet.Init(_facade, _controller!.Damage);
        var direction = MathX.NormalizedOrZero(target.Position - muzzle);
        bullet.Transform.Rotation = direction == Vector3.Zero ? Quaternion.Identity : MathX.LookRotation(direction);
        bullet.Body?.AddForce(direction * _speed, ForceMode.Impulse);
    }
}
