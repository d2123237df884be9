using System.Collections;
using Knockabout.Game.Ads;
using Knockabout.Game.Core;
using Knockabout.Game.Enemies;
using Knockabout.Game.Persistence;
using Knockabout.Game.Player;
using Gameplay.ActiveRagdoll;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Pools;
using Knockabout.Platform.Routines;
using Knockabout.Platform.Scene;
using Vortan;

namespace Knockabout.Game.Level;

/// <summary>
/// The stage sequencer of a level, on its root: it drops the current stage's enemies in one by
/// one, counts enemy deaths, and when the stage's count is reached crosses the stage off the
/// stage track and either opens the zipline to the next stage, or ends the level (won, or the gold
/// enemy comes out). It hands the player and the projectile pools to every enemy.
/// </summary>
/// <remarks>
/// A player who falls more than <see cref="FallDepth"/> below the stage in play, or spends
/// <see cref="FallSeconds"/> with nothing under the hip, loses the level, so falling off the
/// world never leaves the game waiting for deaths that cannot come.
/// </remarks>
public sealed class StagesController : Component, IStateReporter
{
    /// <summary>Seconds between two enemies dropping in, at least and at most.</summary>
    public const float MinDropGap = 0.1f, MaxDropGap = 0.3f;

    private IGameScreens? _uIFacade;
    private GameStateManager? _gameStateManager;
    [TemplateField] private LevelStage[] _activeLevelStages = [];
    [TemplateField] private PlayerController? _playerController;
    private int _enemyMultiplier = 1;
    [TemplateField] private ObjectPoolManager? _poolManager;
    private int _totalEnemyCount;
    private int[] _enemyCountOnStages = [];
    private int _currentLevelStage;
    private int _countDeathEnemy;

    /// <summary>How far below the ground of the stage in play the player's hip may fall before the level is lost (m).</summary>
    public float FallDepth = 8f;

    /// <summary>Seconds the player's hip may spend with nothing under it before the level is lost.</summary>
    public const float FallSeconds = 3f;

    // how far under the hip ground still counts (the raised hip stands 1.5 m over it)
    private const float GroundProbe = 5f;

    private float _timeOverNothing;
    private readonly List<RaycastHit> _hits = [];

    /// <summary>1, or 3 when the remote switch "EnemyMultiX3" is 1.</summary>
    public int EnemyMultiplier => _enemyMultiplier;

    /// <summary>The level's player.</summary>
    public PlayerController? PlayerController => _playerController;

    /// <summary>The level's object pool manager.</summary>
    public ObjectPoolManager? PoolManager => _poolManager;

    /// <summary>The stages in play order.</summary>
    public IReadOnlyList<LevelStage> Stages => _activeLevelStages;

    /// <summary>Index of the stage in play.</summary>
    public int CurrentStageIndex => _currentLevelStage;

    /// <summary>Enemies of all stages together (after the multiplier).</summary>
    public int TotalEnemyCount => _totalEnemyCount;

    /// <summary>Enemies of each stage (after the multiplier).</summary>
    public IReadOnlyList<int> EnemyCountOnStages => _enemyCountOnStages;

    /// <summary>Enemy deaths counted since the last stage completion.</summary>
    public int CountDeathEnemy => _countDeathEnemy;

    /// <summary>Injection.</summary>
    public void Construct(GameStateManager gameStateManager, IGameScreens uIFacade)
    {
        _gameStateManager = gameStateManager;
        _uIFacade = uIFacade;
    }

    protected override void OnCreate()
    {
        _enemyMultiplier = RemoteConfigs.EnemyMultiX3 == 1 ? 3 : 1;
        foreach (var stage in _activeLevelStages)
        {
            stage.StagesController = this;
        }
        _enemyCountOnStages = new int[_activeLevelStages.Length];
        EventManager.Subscribe(EventName.EnemyDeath, CheckStageCompete);
    }

    protected override void OnStart()
    {
        Init();
        _uIFacade?.SetActiveStageUI(_activeLevelStages.Length);
        _uIFacade?.SetLevelEnemyCount(_totalEnemyCount);
        ActiveCurrentEnemyStage();
    }

    protected override void OnUpdate()
    {
        // a disabled controller is a cut-scene holding the player (the gold enemy's), not a fall
        if (_gameStateManager is not { CurrentGameState: GameState.Gameplay } || _playerController is not { Enabled: true, IsEnableFight: true, HipNode: { } hip })
        {
            _timeOverNothing = 0f;
            return;
        }
        // the player's support lets a body over the void sink only slowly, so time without ground
        // under the hip counts as well as depth
        _timeOverNothing = GroundUnder(hip.Position) ? 0f : _timeOverNothing + Engine.Time.DeltaTime;
        if ((CurrentStage is { } stage && hip.Position.Y < stage.Transform.Position.Y - FallDepth) || _timeOverNothing >= FallSeconds)
        {
            Engine.Log.Info("The player fell off the stage; the level is lost");
            _timeOverNothing = 0f;
            _gameStateManager.SetGameState(GameState.LevelFailed);
        }
    }

    /// <summary>Counts each stage's enemies (with the multiplier) and their total.</summary>
    public void Init()
    {
        _totalEnemyCount = 0;
        for (var i = 0; i < _activeLevelStages.Length; i++)
        {
            var s = _activeLevelStages[i];
            _enemyCountOnStages[i] = _enemyMultiplier * (s.EnemyGreenCount + s.EnemyPinkCount + s.EnemyPurpleCount + s.EnemyRedCount);
            _totalEnemyCount += _enemyCountOnStages[i];
        }
    }

    /// <summary>The current stage comes into play and its enemies start dropping in.</summary>
    public void ActiveCurrentEnemyStage()
    {
        if (CurrentStage is not { } stage)
        {
            return;
        }
        stage.StageEnable();
        StartRoutine(EnemyActivating());
    }

    /// <summary>A slide has begun: the stage behind is left, the zipline switched off, and the next stage becomes current.</summary>
    public void ActivatedCurrentZipline()
    {
        CurrentStage?.StageDisable();
        if (_currentLevelStage + 1 < _activeLevelStages.Length)
        {
            _activeLevelStages[_currentLevelStage + 1].ZiplineActivated();
        }
        _currentLevelStage += 1;
    }

    /// <summary>Handler of <see cref="EventName.EnemyDeath"/>: one more death, and the stage is complete when its count is reached.</summary>
    public void CheckStageCompete()
    {
        _countDeathEnemy += 1;
        if (_currentLevelStage is >= 0 and <= 3 && _currentLevelStage < _enemyCountOnStages.Length
            && _countDeathEnemy == _enemyCountOnStages[_currentLevelStage])
        {
            CurrentStageComplete();
            _countDeathEnemy = 0;
        }
    }

    /// <summary>The current stage is cleared: crossed off, then the next zipline opens, or the level ends.</summary>
    public void CurrentStageComplete()
    {
        _uIFacade?.UnlockNextStage();
        if (_currentLevelStage >= _activeLevelStages.Length - 1)
        {
            if (CurrentStage is { IsSpawnEnemyGold: true })
            {
                EnableEnemyGold();
            }
            else
            {
                _gameStateManager?.SetGameState(GameState.LevelComplete);
            }
            return;
        }
        _activeLevelStages[_currentLevelStage + 1].Zipline?.ActivateForSliding();
    }

    /// <summary>The gold enemy comes out on the current stage's enemy anchor.</summary>
    public void EnableEnemyGold()
    {
        if (CurrentStage is not { EnemyGold: { } gold } stage)
        {
            Engine.Log.Error("The last stage asks for the gold enemy but has none");
            return;
        }
        if (stage.EnemyStage != null)
        {
            gold.Transform.Position = stage.EnemyStage.Transform.Position;
        }
        gold.SceneObject.SetActive(true);
    }

    /// <summary>The drop-in: every enemy of the current stage in turn comes active, 0.1 to 0.3 s apart.</summary>
    public IEnumerator EnemyActivating()
    {
        if (CurrentStage is not { } stage)
        {
            yield break;
        }
        foreach (var enemy in stage.AllEnemy)
        {
            if (enemy != null && !enemy.IsDestroyed)
            {
                enemy.SceneObject.SetActive(true);
            }
            yield return Wait.Seconds(Engine.Random.Range(MinDropGap, MaxDropGap));
        }
    }

    /// <summary>Enemies of the stage in play still to be killed (waiting to drop in, or alive).</summary>
    public int EnemiesAlive
    {
        get
        {
            if (CurrentStage is not { } stage)
            {
                return 0;
            }
            var alive = 0;
            foreach (var enemy in stage.AllEnemy)
            {
                if (enemy == null || enemy.IsDestroyed || enemy.SceneObject.IsDestroying)
                {
                    continue;
                }
                if (!enemy.SceneObject.ActiveSelf || enemy.EnemyFacade?.IsAlive() == true)
                {
                    alive++;
                }
            }
            return alive;
        }
    }

    /// <inheritdoc />
    public void ReportState(IDictionary<string, object?> state)
    {
        state["stageIndex"] = _currentLevelStage;
        state["enemiesAlive"] = EnemiesAlive;
    }

    // anything solid but the player's own limbs
    private bool GroundUnder(System.Numerics.Vector3 hip)
    {
        Engine.Physics.RaycastAll(hip, -System.Numerics.Vector3.UnitY, GroundProbe, _hits);
        foreach (var hit in _hits)
        {
            if (hit.Collider.SceneObject.GetComponent<CopyLimb>() == null)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Template wiring: the stages, the player and the pools.</summary>
    internal void SetTemplate(LevelStage[] stages, PlayerController? player, ObjectPoolManager? pools)
    {
        _activeLevelStages = stages;
        _playerController = player;
        _poolManager = pools;
    }

    private LevelStage? CurrentStage => _currentLevelStage >= 0 && _currentLevelStage < _activeLevelStages.Length ? _activeLevelStages[_currentLevelStage] : null;
}
