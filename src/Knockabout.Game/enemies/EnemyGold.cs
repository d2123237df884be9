using System.Collections;
using Knockabout.Game.Persistence;
using Knockabout.Game.Player;
using Knockabout.Game.Core;
using Knockabout.Platform.Animation;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;
using Vortan;

namespace Knockabout.Game.Enemies;

/// <summary>
/// The gold enemy at the end of a level whose last stage asks for it. It stands taunting; when
/// the player's body reaches its trigger volume it stops the player, plays its cut-scene and
/// opens the level-complete mini-game, which then has it spill coins
/// (<see cref="DropCoins"/>) and, a few seconds later, send them all into the coin counter
/// (<see cref="MoveCoinsInCounter"/>).
/// </summary>
/// <remarks>Its scene object carries the tag <see cref="PlayerController.EnemyGoldTag"/>, by which the player's run-up finds it.</remarks>
public sealed class EnemyGold : Component, IEnemyGold, ITriggerListener
{
    /// <summary>The taunt's animation state.</summary>
    public const string JokingState = "EnemyGoldJoking";

    private IGameScreens? _uIFacade;
    private GameSaveManager? _gameSaveManager;
    [TemplateField] private Animator? _animator;
    private string? _currentState;
    [TemplateField] private int _playerMask = 1 << 8;
    [TemplateField] private ParticleSystem? _creatureFX;
    [TemplateField] private SceneObject? _timelineEnemyGold;
    [TemplateField] private SceneObject? _aimFX;

    /// <summary>The coin template.</summary>
    public CoinController? CoinTemplate;

    private readonly List<CoinController> _coinControllers = [];

    /// <summary>The total time over which a spill is spread.</summary>
    public float SpawnTime = 1f;

    private Collider? _collider;

    /// <summary>Physics layers whose bodies count as the player.</summary>
    public int PlayerMask { get => _playerMask; set => _playerMask = value; }

    /// <summary>The animation controller of the gold enemy's body.</summary>
    public Animator? Animator => _animator;

    /// <summary>The animation state last requested, or null.</summary>
    public string? CurrentState => _currentState;

    /// <summary>The sparkle round the gold enemy, or null.</summary>
    public ParticleSystem? CreatureFX => _creatureFX;

    /// <summary>The cut-scene, played when its object is activated.</summary>
    public SceneObject? TimelineEnemyGold => _timelineEnemyGold;

    /// <summary>The marker that shows the gold enemy as the target.</summary>
    public SceneObject? AimFX => _aimFX;

    /// <summary>The coins spilled so far.</summary>
    public IReadOnlyList<CoinController> CoinControllers => _coinControllers;

    /// <summary>The progress store (injected; the coins pay into it themselves).</summary>
    public GameSaveManager? GameSaveManager => _gameSaveManager;

    /// <summary>Injection.</summary>
    public void Construct(IGameScreens uIFacade, GameSaveManager gameSaveManager)
    {
        _uIFacade = uIFacade;
        _gameSaveManager = gameSaveManager;
    }

    /// <summary>Template wiring.</summary>
    public void SetTemplate(Animator animator, ParticleSystem? creatureFX, SceneObject timeline, SceneObject aimFX)
    {
        _animator = animator;
        _creatureFX = creatureFX;
        _timelineEnemyGold = timeline;
        _aimFX = aimFX;
    }

    protected override void OnCreate() => _collider = GetComponent<Collider>();

    protected override void OnStart()
    {
        SetAnimation(JokingState);
        _creatureFX?.Play();
    }

    /// <inheritdoc />
    public void OnTriggerEnter(Collider other)
    {
        // the collider goes off at the first entry, but entries of the same step still arrive
        if ((_playerMask & (1 << other.Layer)) == 0 || _collider is { Enabled: false })
        {
            return;
        }
        _aimFX?.SetActive(false);
        Engine.FindObjectOfType<PlayerController>()?.Enabled = false;
        // the cut-scene poses the skeleton from here on; the taunt must not pose it over again
        _animator?.Enabled = false;
        _timelineEnemyGold?.SetActive(true);
        _collider?.Enabled = false;
        _uIFacade?.OpenLevelCompleteMiniGameScreen();
        EventManager.Raise(EventName.StartMiniGame);
    }

    /// <summary>A timed routine that spills <paramref name="count"/> coins over <see cref="SpawnTime"/>; the caller starts it.</summary>
    public IEnumerator DropCoins(int count) => CoinSpill.Drop(this, CoinTemplate, count, SpawnTime, _coinControllers);

    /// <summary>Starts, on the gold enemy, the pickup of every coin spilled so far; coins already collected ignore it.</summary>
    public void MoveCoinsInCounter()
    {
        foreach (var coin in _coinControllers)
        {
            StartRoutine(coin.MoveInCounter(0f));
        }
    }

    private void SetAnimation(string state)
    {
        if (state == _currentState)
        {
            return;
        }
        _currentState = state;
        _animator?.Play(state);
    }
}
