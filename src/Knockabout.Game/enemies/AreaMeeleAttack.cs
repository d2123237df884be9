using System.Numerics;
using Knockabout.Game.Player;
using Knockabout.Platform.Routines;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Enemies;

/// <summary>
/// The purple enemy's slam: when the player comes within reach it stops (still turning to face
/// the player), shows its warning and winds up for 2.1 s, slams (the camera shakes; the player is
/// hurt if still within reach plus half a metre), recovers for 1 s and walks on. A slam never
/// starts while another runs, and one that has started runs to its end.
/// </summary>
public sealed class AreaMeeleAttack : Component, IAttack
{
    /// <summary>Seconds from the start of the slam to the blow.</summary>
    public const float WindUpSeconds = 2.1f;

    /// <summary>Seconds the enemy stands after the blow.</summary>
    public const float RecoverySeconds = 1f;

    /// <summary>How far beyond the reach the blow still hurts.</summary>
    public const float ExtraReach = 0.5f;

    private CameraController? _cameraController;
    private EnemyFacade? _facade;
    private EnemyController? _controller;
    private bool _isAttack;

    // the wind-up and the recovery on one timer, and the two walking behaviours made once, so a
    // slam allocates nothing
    private RoutineTimer? _slamTimer;
    private bool _recovering;
    private IdleMove? _idleMove;
    private FollowMove? _followMove;

    /// <summary>True while a slam runs.</summary>
    public bool IsAttacking => _isAttack;

    /// <summary>Injection.</summary>
    public void Construct(CameraController cameraController) => _cameraController = cameraController;

    /// <inheritdoc />
    public void Init(EnemyFacade facade, EnemyController controller)
    {
        _facade = facade;
        _controller = controller;
        _idleMove = null;
        _followMove = null;
    }

    /// <inheritdoc />
    public void Attack()
    {
        if (_controller == null || _isAttack || DistanceToPlayer() is not { } distance || distance >= _controller.AttackDistance)
        {
            return;
        }
        var timer = _slamTimer ??= new RoutineTimer(this, SlamStep);
        timer.Stop();
        _isAttack = true;
        _facade!.AttackFX?.SetActive(true);
        _facade.ChangeMovingBehaviors(_idleMove ??= new IdleMove(_facade, _controller));
        _facade.StartAttackAnim(_controller.Type);
        _recovering = false;
        timer.Start(WindUpSeconds);
    }

    // After the wind-up: the blow; after the recovery: back to walking.
    private void SlamStep()
    {
        if (!_recovering)
        {
            _recovering = true;
            _cameraController?.CameraShake();
            if (DistanceToPlayer() < _controller!.AttackDistance + ExtraReach && _facade!.IsAlive())
            {
                _facade.PlayerController?.PlayerHealthController?.ApplyDamage(_controller.Damage);
            }
            _slamTimer!.Start(RecoverySeconds);
            return;
        }
        _facade!.ChangeMovingBehaviors(_followMove ??= new FollowMove(_facade, _controller!));
        _facade.StartWalkAnim();
        _isAttack = false;
    }

    private float? DistanceToPlayer() =>
        _facade?.HipBody is { } hip && _facade.PlayerController?.HipNode is { } target ? Vector3.Distance(hip.Position, target.Position) : null;
}
