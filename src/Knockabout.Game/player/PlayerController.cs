using System.Collections;
using System.Numerics;
using Knockabout.Game.Core;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;
using Vortan;

namespace Knockabout.Game.Player;

/// <summary>
/// Turns the on-screen joystick into motion of the player's active ragdoll, raises the hip while
/// a finger is down, carries the player along ziplines, and switches between the physical and the
/// animated body at the turning points of a level. All motion acts on the hip's rigid body; the
/// limbs follow through their joints. One per scene, found by searching for it.
/// </summary>
/// <remarks>
/// The gold enemy is found by the tag <see cref="EnemyGoldTag"/> on its scene object; without one
/// the run-up plays in place.
/// <para>The controller holds the player's fields and its lifecycle; each behaviour is a part of
/// its own beside it: <see cref="PlayerMovement"/>, <see cref="HipRaise"/>,
/// <see cref="ZiplineRide"/>, <see cref="PlayerBodySwitch"/>, <see cref="GoldRunUp"/> and
/// <see cref="PlayerStateReport"/>, with <see cref="PlayerGround"/> for the ray down from the hip.</para>
/// </remarks>
public sealed class PlayerController : Component, IStateReporter
{
    /// <summary>Tag of the gold enemy's scene object, which the run-up heads for.</summary>
    public const string EnemyGoldTag = "EnemyGold";

    private GameStateManager? _gameStateManager;
    private IGameScreens? _uIFacade;

    /// <summary>The hip's scene node: its world position is the player's position for enemies, camera and followers.</summary>
    public Transform? HipNode;

    /// <summary>A separate node kept on the hip's position every frame: the cameras' target.</summary>
    public Transform? LookAtPoint;

    /// <summary>The health component on the same scene object (set on creation).</summary>
    [NotCopied]
    public PlayerHealthController? PlayerHealthController;

    [TemplateField] private PlayerAnimController? _playerAnimController;
    [TemplateField] private float _moveSpeed = 40f;
    [TemplateField] private float _moveAcceleration = 25f;
    [TemplateField] private float _slidingTime = 7f;
    [TemplateField] private RigidBody? _hipBody;
    [TemplateField] private ConfigurableJoint? _hipJoint;
    [TemplateField] private ConstantForce? _constantForce;
    [TemplateField] private SceneObject[] _physicBodyParts = [];
    [TemplateField] private ParticleSystem? _spark;
    [TemplateField] private SceneObject? _timelinePlayer;

    // the behaviours; each copy of the player makes its own (they are not template fields)
    private readonly PlayerMovement _movement;
    private readonly HipRaise _hipRaise;
    private readonly PlayerBodySwitch _bodySwitch;
    private readonly ZiplineRide _zipline;
    private readonly GoldRunUp _runUp;

    /// <summary>Makes the player's behaviours, which read the fields above through this controller.</summary>
    public PlayerController()
    {
        var ground = new PlayerGround(this);
        _movement = new PlayerMovement(this);
        _hipRaise = new HipRaise(this, ground);
        _bodySwitch = new PlayerBodySwitch(this, ground);
        _zipline = new ZiplineRide(this, _bodySwitch);
        _runUp = new GoldRunUp(this);
    }

    /// <summary>Injection.</summary>
    public void Construct(GameStateManager gameStateManager, IGameScreens uIFacade)
    {
        _gameStateManager = gameStateManager;
        _uIFacade = uIFacade;
    }

    protected override void OnCreate()
    {
        _bodySwitch.MeasureBaseHipHigh();
        _spark?.Stop();
        KeepLookAtPointOnHip();
        _movement.Connect(_uIFacade?.MoveStick);
        PlayerHealthController = GetComponent<PlayerHealthController>();
    }

    protected override void OnStart()
    {
        // the handler names cross over: LevelFailed serves the won level, LevelComplete the lost one
        EventManager.Subscribe(EventName.LevelComplete, LevelFailed);
        EventManager.Subscribe(EventName.LevelComplete, DisablePhysicBodyParts);
        EventManager.Subscribe(EventName.LevelStart, EnablePhysicBodyParts);
        EventManager.Subscribe(EventName.LevelFail, LevelComplete);
        EventManager.Subscribe(EventName.StartMiniGame, StartMove);
    }

    protected override void OnPhysicsStep()
    {
        if (!InFight || _hipBody == null)
        {
            return;
        }
        _movement.PhysicsStep(_hipBody);
    }

    protected override void OnUpdate()
    {
        if (!InFight || _uIFacade is not { GameplayOpen: true })
        {
            return;
        }
        _hipRaise.Update();
    }

    protected override void OnLateUpdate() => KeepLookAtPointOnHip();

    // ------------------------------------------------------------------ read by others and tests

    /// <summary>The hip's rigid body.</summary>
    public RigidBody? HipBody => _hipBody;

    /// <summary>The hip's joint, whose target rotation sets the facing (gone after a lost level).</summary>
    public ConfigurableJoint? HipJoint => _hipJoint is { IsDestroyed: false } ? _hipJoint : null;

    /// <summary>The force that keeps the ragdoll upright while enabled.</summary>
    public ConstantForce? UprightForce => _constantForce;

    /// <summary>The animated body's animation component.</summary>
    public PlayerAnimController? PlayerAnimController => _playerAnimController;

    /// <summary>The hip's height above the walkable ground in the authored pose (0 when no ground was below).</summary>
    public float BaseHipHigh => _bodySwitch.BaseHipHigh;

    /// <summary>False while sliding on a zipline: touches and the joystick are then ignored.</summary>
    public bool IsEnableFight => _zipline.IsEnableFight;

    /// <summary>The last joystick vector (horizontal, 0, vertical).</summary>
    public Vector3 MoveDirection => _movement.MoveDirection;

    /// <summary>Target planar speed S.</summary>
    public float MoveSpeed => _moveSpeed;

    /// <summary>Acceleration gain A.</summary>
    public float MoveAcceleration => _moveAcceleration;

    /// <summary>Seconds of a slide from a zipline's start to its end.</summary>
    public float SlidingTime => _slidingTime;

    /// <summary>The physical body's looks, shown while fighting.</summary>
    public IReadOnlyList<SceneObject> PhysicBodyParts => _physicBodyParts;

    /// <summary>The sparks played while sliding.</summary>
    public ParticleSystem? Spark => _spark;

    /// <summary>The object that plays the run-up when activated.</summary>
    public SceneObject? TimelinePlayer => _timelinePlayer;

    // ------------------------------------------------------------------ operations

    /// <summary>Called by a zipline when the player touches its start pole: hang from the rope and slide to <paramref name="endPoint"/>.</summary>
    public void StartSlidingOnZipLine(Vector3 startPoint, Vector3 endPoint)
    {
        _zipline.StartSliding(startPoint, endPoint);
        EventManager.Raise(EventName.UpdateWeapon);
    }

    /// <summary>Called by a zipline when the player reaches its end pole: back to the physical body and the fight.</summary>
    public void EndSlidingOnZipLine() => _zipline.EndSliding();

    /// <summary>The hip becomes dynamic again and the physical body is shown (level start).</summary>
    public void EnablePhysicBodyParts() => _bodySwitch.EnablePhysicBodyParts();

    /// <summary>The hip is pinned over the ground at its authored height and the physical body hidden.</summary>
    public void DisablePhysicBodyParts() => _bodySwitch.DisablePhysicBodyParts();

    /// <summary>Handler of <see cref="EventName.LevelComplete"/> (sic): the hip lets go of every hold.</summary>
    public void LevelFailed() => _bodySwitch.LetGo();

    /// <summary>Handler of <see cref="EventName.LevelFail"/> (sic): the hip joint goes and the upright force stops, so the ragdoll collapses.</summary>
    public void LevelComplete() => _bodySwitch.Collapse();

    /// <summary>Handler of <see cref="EventName.StartMiniGame"/>: the run to the gold enemy.</summary>
    public void StartMove() => StartRoutine(MoveToEnemyGold());

    /// <summary>One physics step of steering: faces the joystick and pushes the hip toward the target speed.</summary>
    public void HandleMove() => _movement.HandleMove();

    /// <summary>The hip-raising routine: lift the hip 1.5 above the ground below, then hold its height.</summary>
    public IEnumerator RaiseHip() => _hipRaise.RaiseHip();

    /// <summary>The run to the gold enemy: the run-up plays and the player is placed before the gold enemy for 3 s.</summary>
    public IEnumerator MoveToEnemyGold() => _runUp.MoveToEnemyGold();

    /// <inheritdoc />
    public void ReportState(IDictionary<string, object?> state) => PlayerStateReport.Write(this, state);

    // ------------------------------------------------------------------ the rules, as plain functions

    /// <summary>
    /// The hip joint's target for a joystick (h, v): a turn about Y of atan2(h, v) × −57.29578
    /// degrees (the drive chases the inverse, so the body turns toward the joystick).
    /// </summary>
    public static Quaternion FacingRotation(float h, float v) => PlayerMovement.FacingRotation(h, v);

    /// <summary>
    /// The impulse of one step for the joystick vector <paramref name="moveDirection"/> and the
    /// hip's <paramref name="velocity"/>: with p and u their horizontal parts,
    /// k = min(|A (S − |u|) / S|, S), t = p k, impulse = t + (t − u).
    /// </summary>
    public static Vector3 MoveImpulse(Vector3 moveDirection, Vector3 velocity, float speed, float acceleration) =>
        PlayerMovement.MoveImpulse(moveDirection, velocity, speed, acceleration);

    // ------------------------------------------------------------------ template wiring

    /// <summary>Fills the template fields (used by <see cref="PlayerTemplate"/> and by tests that build a player of their own).</summary>
    internal void SetTemplate(
        Transform hipNode, Transform lookAtPoint, PlayerAnimController? animController, RigidBody hipBody, ConfigurableJoint? hipJoint,
        ConstantForce? constantForce, SceneObject[] physicBodyParts, ParticleSystem? spark, SceneObject? timelinePlayer,
        float moveSpeed, float moveAcceleration, float slidingTime)
    {
        HipNode = hipNode;
        LookAtPoint = lookAtPoint;
        _playerAnimController = animController;
        _hipBody = hipBody;
        _hipJoint = hipJoint;
        _constantForce = constantForce;
        _physicBodyParts = physicBodyParts;
        _spark = spark;
        _timelinePlayer = timelinePlayer;
        _moveSpeed = moveSpeed;
        _moveAcceleration = moveAcceleration;
        _slidingTime = slidingTime;
    }

    /// <summary>The hip joint as the template set it, destroyed or not.</summary>
    internal ConfigurableJoint? AuthoredHipJoint => _hipJoint;

    /// <summary>The physical body's looks as the template set them.</summary>
    internal SceneObject[] PhysicBodyPartArray => _physicBodyParts;

    // ------------------------------------------------------------------ private steps

    private bool InFight => _zipline.IsEnableFight && _gameStateManager is { CurrentGameState: GameState.Gameplay };

    private void KeepLookAtPointOnHip()
    {
        if (LookAtPoint != null && HipNode != null)
        {
            LookAtPoint.Position = HipNode.Position;
        }
    }
}
