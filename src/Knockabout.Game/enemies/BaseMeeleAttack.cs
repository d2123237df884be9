using System.Numerics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Enemies;

/// <summary>
/// The red enemy's attack: while the player stays within reach it hits once every cooldown, the
/// first hit a full cooldown after the player came near; stepping out of reach starts the count over.
/// The misspelt name is kept on purpose: it is the component's documented name.
/// </summary>
public sealed class BaseMeeleAttack : Component, IAttack
{
    private EnemyFacade? _facade;
    private EnemyController? _controller;
    private float _timer;
    [TemplateField] private ParticleSystem? _attackFX;

    /// <summary>Seconds the player has stood within reach since the last hit.</summary>
    public float Timer => _timer;

    /// <summary>The effect played at every hit (template).</summary>
    public ParticleSystem? AttackFX
    {
        get => _attackFX;
        set => _attackFX = value;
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
        if (_facade?.HipBody is not { } hip || _facade.PlayerController is not { HipNode: { } target } player || _controller == null)
        {
            return;
        }
        if (Vector3.Distance(hip.Position, target.Position) >= _controller.AttackDistance)
        {
            _timer = 0f;
            return;
        }
        _timer += Engine.Time.DeltaTime;
        if (_timer < _controller.AttackCooldown)
        {
            return;
        }
        _attackFX?.Play();
        _facade.StartAttackAnim(_controller.Type);
        player.PlayerHealthController?.ApplyDamage(_controller.Damage);
        _timer = 0f;
    }
}
