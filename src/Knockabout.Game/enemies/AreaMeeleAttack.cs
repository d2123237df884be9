using System.Collections;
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
    private Routine? _routine;
    private bool _isAttack;

    /// <summary>True while a slam runs.</summary>
    public bool IsAttacking => _isAttack;

    /// <summary>Injection.</summary>
    public void Construct(CameraController cameraController) => _cameraController = cameraController;

    /// <inheritdoc />
    public void Init(EnemyFacade facade, EnemyController controller)
    {
        _facade = facade;
        _controller = controller;
    }

    /// <inheritdoc />
    public void Attack()
    {
        if (_controller == null || _isAttack || DistanceToPlayer() is not { } distance || distance >= _controller.AttackDistance)
        {
            return;
        }
        StopRoutine(_routine);
        _routine = StartRoutine(Slam());
    }

    private IEnumerator Slam()
    {
        _isAttack = true;
        _facade!.AttackFX?.SetActive(true);
        _facade.ChangeMovingBehaviors(new IdleMove(_facade, _controller!));
        _facade.StartAttackAnim(_controller!.Type);
        yield return Wait.Seconds(WindUpSeconds);
        _cameraController?.CameraShake();
        if (DistanceToPlayer() < _controller.AttackDistance + ExtraReach && _facade.IsAlive())
        {
            _facade.PlayerController?.PlayerHealthController?.ApplyDamage(_controller.Damage);
        }
        yield return Wait.Seconds(RecoverySeconds);
        _facade.ChangeMovingBehaviors(new FollowMove(_facade, _controller));
        _facade.StartWalkAnim();
        _isAttack = false;
    }

    private float? DistanceToPlayer() =>
        _facade?.HipBody is { } hip && _facade.PlayerController?.HipNode is { } target ? Vector3.Distance(hip.Position, target.Position) : null;
}
