using System.Numerics;
using Gameplay.ActiveRagdoll;
using Knockabout.Game.Core;
using Knockabout.Platform.Animation;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Scene;
using Vortan;

namespace Knockabout.Game.Enemies;

/// <summary>
/// Chooses an enemy's animation state by name: falling while it drops onto its stage, landing
/// when ground turns up under its hip, idle on the menu, a walk when play starts, the attack of
/// its kind, a pose at death and a dance when the player loses. A request for the state already
/// asked for is dropped, except the bomb throw, which starts over at every throw.
/// </summary>
public sealed class EnemyAnimController : Component
{
    /// <summary>Falling onto the stage.</summary>
    public const string FALLING_IDLE = "FallingIdle";

    /// <summary>Touching down.</summary>
    public const string LANDING = "Landing";

    /// <summary>Standing on the menu.</summary>
    public const string IDLE_2 = "Idle2";

    /// <summary>The two walks.</summary>
    public const string WALKING_1 = "Walking1", WALKING_2 = "Walking2";

    /// <summary>The red enemy's two hits.</summary>
    public const string FIGHT_1 = "Fight1", FIGHT_2 = "Fight2";

    /// <summary>The purple enemy's slam.</summary>
    public const string BIG_ENEMY_ATTACK = "BigEnemyAttack";

    /// <summary>The pink enemy's shooting walk.</summary>
    public const string SHOOTING = "Shooting(walking)";

    /// <summary>The green enemy's throw.</summary>
    public const string THROW_BOMB = "ThrowBomb";

    /// <summary>Dead.</summary>
    public const string TPOSE = "TPose";

    /// <summary>The three dances of a lost level.</summary>
    public const string DANCE_1 = "Dance1", DANCE_2 = "Dance2", DANCE_3 = "Dance3";

    private const float ProbeLength = 2f;

    private GameStateManager? _gameStateManager;
    private Animator? _animator;
    private string? _currentState;

    /// <summary>True once the landing has played; the ground probe then stops for good.</summary>
    public bool isStartAnimRun;

    /// <summary>The enemy's hip, from which the ground probe starts (template).</summary>
    public Transform? HipNode;

    private EnemyFacade? _ownFacade;
    private readonly List<RaycastHit> _hits = [];

    /// <summary>The state last asked for (null before the first request).</summary>
    public string? CurrentState => _currentState;

    /// <summary>Injection.</summary>
    public void Construct(GameStateManager gameStateManager) => _gameStateManager = gameStateManager;

    protected override void OnCreate()
    {
        _animator = GetComponent<Animator>();
        _ownFacade = GetComponentInParent<EnemyFacade>();
    }

    protected override void OnEnable() => ChangeAnimationState(FALLING_IDLE);

    protected override void OnStart()
    {
        EventManager.Subscribe(EventName.LevelLoaded, StartIdleAnim);
        EventManager.Subscribe(EventName.LevelStart, RandomWalkAnim);
        EventManager.Subscribe(EventName.LevelFail, RandomVictoryAnim);
    }

    protected override void OnUpdate() => ProbeGround();

    /// <summary>The pose at death.</summary>
    public void DeadAnim() => ChangeAnimationState(TPOSE);

    /// <summary>One of the two walks, at random.</summary>
    public void RandomWalkAnim() => ChangeAnimationState(Engine.Random.Range(1, 3) == 1 ? WALKING_1 : WALKING_2);

    /// <summary>The attack animation of <paramref name="type"/>.</summary>
    public void StartAttackAnim(EnemyType type)
    {
        switch (type)
        {
            case EnemyType.Red:
                // both requests count: a draw of 1 after an earlier "Fight1" leaves it as it is
                ChangeAnimationState(FIGHT_1);
                ChangeAnimationState(Engine.Random.Range(1, 3) == 1 ? FIGHT_1 : FIGHT_2);
                break;
            case EnemyType.Purple:
                ChangeAnimationState(BIG_ENEMY_ATTACK);
                break;
            case EnemyType.Pink:
                ChangeAnimationState(SHOOTING);
                break;
            case EnemyType.Green:
                ChangeAnimationStateWithoutCheck(THROW_BOMB);
                break;
        }
    }

    private void StartIdleAnim() => ChangeAnimationState(IDLE_2);

    private void RandomVictoryAnim() => ChangeAnimationState(Engine.Random.Range(1, 4) switch
    {
        1 => DANCE_1,
        2 => DANCE_2,
        _ => DANCE_3,
    });

    private void ChangeAnimationState(string newState)
    {
        if (string.Equals(newState, _currentState, StringComparison.Ordinal))
        {
            return;
        }
        _animator?.Play(newState);
        _currentState = newState;
    }

    // asked for again even when current: the clip starts over
    private void ChangeAnimationStateWithoutCheck(string newState)
    {
        _animator?.Play(newState, restart: true);
        _currentState = newState;
    }

    // Ground under the hip within 2 m: anything but the player's limbs and the enemy's own body.
    private void ProbeGround()
    {
        if (isStartAnimRun || _gameStateManager is not { CurrentGameState: GameState.Gameplay } || HipNode == null)
        {
            return;
        }
        Engine.Physics.RaycastAll(HipNode.Position, -Vector3.UnitY, ProbeLength, _hits);
        foreach (var hit in _hits)
        {
            var o = hit.Collider.SceneObject;
            if (o.GetComponent<CopyLimb>() != null || (_ownFacade != null && o.GetComponentInParent<EnemyFacade>() == _ownFacade))
            {
                continue;
            }
            ChangeAnimationState(LANDING);
            isStartAnimRun = true;
        }
    }
}
