using System.Collections;
using System.Numerics;
using Knockabout.Game.Core;
using Knockabout.Game.Level;
using Knockabout.Game.UI;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Routines;
using Knockabout.Platform.Scene;
using Knockabout.Platform.Tweens;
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
/// </remarks>
public sealed class PlayerController : Component, IStateReporter
{
    /// <summary>Tag of the gold enemy's scene object, which the run-up heads for.</summary>
    public const string EnemyGoldTag = "EnemyGold";

    private const float ProbeLength = 5f;
    private const float RaisedHipHeight = 1.5f;
    private const float RaiseSeconds = 0.2f;
    private const float HangDrop = 2.8f;
    private const float HangSeconds = 0.2f;
    private const float TurnToRopeSeconds = 1f;
    private const float RunUpSeconds = 3f;
    private const float DegreesPerRadian = 57.29578f;

    private GameStateManager? _gameStateManager;
    private UIFacade? _uIFacade;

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
    private bool _isEnableFight = true;
    private Vector3 _moveDirection;
    private FloatingJoystick? _joystick;
    private float _baseHipHigh;

    private readonly List<RaycastHit> _hits = [];

    /// <summary>Injection.</summary>
    public void Construct(GameStateManager gameStateManager, UIFacade uIFacade)
    {
        _gameStateManager = gameStateManager;
        _uIFacade = uIFacade;
    }

    protected override void OnCreate()
    {
        if (HipNode != null)
        {
            foreach (var hit in ProbeGround())
            {
                if (IsWalkable(hit))
                {
                    _baseHipHigh = Vector3.Distance(hit.Point, HipNode.Position);
                }
            }
        }
        _spark?.Stop();
        KeepLookAtPointOnHip();
        _joystick = _uIFacade?.Joystick;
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
        if (DeviceStick.TouchHeld(Engine))
        {
            HandleMove();
        }
        else
        {
            // the player stops at once when the finger lifts
            _hipBody.Velocity = Vector3.Zero;
        }
    }

    protected override void OnUpdate()
    {
        if (!InFight || _uIFacade?.gameplayScreen is not { Opened: true })
        {
            return;
        }
        // a touch, or the keys and the gamepad standing in for one
        if (DeviceStick.TouchDown(Engine))
        {
            StartRoutine(RaiseHip());
        }
        if (DeviceStick.TouchUp(Engine))
        {
            StopAllRoutines();
            if (_hipBody != null)
            {
                _hipBody.Constraints = RigidBodyConstraints.None;
            }
        }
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
    public float BaseHipHigh => _baseHipHigh;

    /// <summary>False while sliding on a zipline: touches and the joystick are then ignored.</summary>
    public bool IsEnableFight => _isEnableFight;

    /// <summary>The last joystick vector (horizontal, 0, vertical).</summary>
    public Vector3 MoveDirection => _moveDirection;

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
        PlayerHealthController?.HideHealthBar();
        DisablePhysicBodyParts();
        _playerAnimController?.EnableAnimBodyParts();
        if (_playerAnimController != null)
        {
            var root = _playerAnimController.Transform;
            var towards = endPoint - root.Position;
            if (towards.LengthSquared() > 1e-8f)
            {
                root.TweenRotation(MathX.LookRotation(towards), TurnToRopeSeconds);
            }
        }
        _isEnableFight = false;
        if (_hipBody != null)
        {
            _hipBody.Constraints = RigidBodyConstraints.None;
        }
        StopAllRoutines();
        _playerAnimController?.StartDescent();
        _spark?.Play();
        if (_hipBody != null)
        {
            Engine.Tweens.Sequence()
                .Append(_hipBody.TweenMovePosition(startPoint + new Vector3(0f, -HangDrop, 0f), HangSeconds))
                .Append(_hipBody.TweenMovePosition(endPoint, _slidingTime));
        }
        EventManager.Raise(EventName.UpdateWeapon);
    }

    /// <summary>Called by a zipline when the player reaches its end pole: back to the physical body and the fight.</summary>
    public void EndSlidingOnZipLine()
    {
        if (_hipBody != null)
        {
            _hipBody.IsKinematic = false;
        }
        EnablePhysicBodyParts();
        _playerAnimController?.DisableAnimBodyParts();
        _playerAnimController?.SetFightPose();
        if (_playerAnimController != null)
        {
            _playerAnimController.Transform.Forward = Vector3.UnitZ;
        }
        _spark?.Stop();
        PlayerHealthController?.ShowHealthBar();
        _isEnableFight = true;
    }

    /// <summary>The hip becomes dynamic again and the physical body is shown (level start).</summary>
    public void EnablePhysicBodyParts()
    {
        if (_hipBody != null)
        {
            _hipBody.IsKinematic = false;
        }
        foreach (var part in _physicBodyParts)
        {
            part?.SetActive(true);
        }
    }

    /// <summary>The hip is pinned over the ground at its authored height and the physical body hidden.</summary>
    public void DisablePhysicBodyParts()
    {
        if (_hipBody != null)
        {
            Pin(_hipBody);
            foreach (var hit in ProbeGround())
            {
                if (IsWalkable(hit))
                {
                    _hipBody.Position = hit.Point + new Vector3(0f, _baseHipHigh, 0f);
                }
            }
        }
        foreach (var part in _physicBodyParts)
        {
            part?.SetActive(false);
        }
    }

    /// <summary>Handler of <see cref="EventName.LevelComplete"/> (sic): the hip lets go of every hold.</summary>
    public void LevelFailed()
    {
        if (_hipBody != null)
        {
            _hipBody.Velocity = Vector3.Zero;
        }
        StopAllRoutines();
        if (_hipBody != null)
        {
            _hipBody.IsKinematic = false;
            _hipBody.Constraints = RigidBodyConstraints.None;
        }
    }

    /// <summary>Handler of <see cref="EventName.LevelFail"/> (sic): the hip joint goes and the upright force stops, so the ragdoll collapses.</summary>
    public void LevelComplete()
    {
        StopAllRoutines();
        if (_hipJoint != null)
        {
            Engine.Destroy(_hipJoint);
        }
        if (_constantForce != null)
        {
            _constantForce.Enabled = false;
        }
        if (_hipBody != null)
        {
            _hipBody.IsKinematic = false;
            _hipBody.Constraints = RigidBodyConstraints.None;
        }
    }

    /// <summary>Handler of <see cref="EventName.StartMiniGame"/>: the run to the gold enemy.</summary>
    public void StartMove() => StartRoutine(MoveToEnemyGold());

    /// <summary>One physics step of steering: faces the joystick and pushes the hip toward the target speed.</summary>
    public void HandleMove()
    {
        var h = _joystick?.Horizontal ?? 0f;
        var v = _joystick?.Vertical ?? 0f;
        _moveDirection = new Vector3(h, 0f, v);
        if (HipJoint is { } joint)
        {
            joint.TargetRotation = FacingRotation(h, v);
        }
        if (_hipBody != null)
        {
            _hipBody.AddForce(MoveImpulse(_moveDirection, _hipBody.Velocity, _moveSpeed, _moveAcceleration), ForceMode.Impulse);
        }
    }

    /// <summary>The hip-raising routine: lift the hip 1.5 above the ground below, then hold its height.</summary>
    public IEnumerator RaiseHip()
    {
        if (HipNode == null || _hipBody == null)
        {
            yield break;
        }
        float? ground = null;
        foreach (var hit in ProbeGround())
        {
            if (IsWalkable(hit))
            {
                ground = hit.Point.Y;
                break;
            }
        }
        if (ground is not { } y)
        {
            yield break;
        }
        var hip = HipNode.Position;
        // the tween is not the routine's: a release stops the routine but the lift runs to its end
        yield return _hipBody.Transform.TweenPosition(new Vector3(hip.X, y + RaisedHipHeight, hip.Z), RaiseSeconds);
        _hipBody.Constraints = RigidBodyConstraints.FreezePositionY;
    }

    /// <summary>The run to the gold enemy: the run-up plays and the player is placed before the gold enemy for 3 s.</summary>
    public IEnumerator MoveToEnemyGold()
    {
        _timelinePlayer?.SetActive(true);
        var gold = Engine.FindWithTag(EnemyGoldTag);
        if (gold == null)
        {
            Engine.Log.Info("PlayerController: no gold enemy in the scene; the run-up plays in place");
        }
        if (_playerAnimController != null)
        {
            _playerAnimController.Enabled = true;
        }
        if (_hipBody != null)
        {
            Pin(_hipBody);
        }
        if (gold != null)
        {
            var g = gold.Transform.Position;
            if (HipNode != null)
            {
                HipNode.Position = g + new Vector3(0f, 1f, 0f) - new Vector3(0f, 0f, 2f);
            }
            if (_playerAnimController != null)
            {
                _playerAnimController.Transform.Position = g - new Vector3(0f, 0f, 2f);
            }
        }
        yield return Wait.Seconds(RunUpSeconds);
        if (_hipBody != null)
        {
            _hipBody.IsKinematic = false;
        }
    }

    /// <inheritdoc />
    public void ReportState(IDictionary<string, object?> state)
    {
        if (HipNode != null)
        {
            var p = HipNode.Position;
            state["playerPosition"] = new[] { Round(p.X), Round(p.Y), Round(p.Z) };
        }
        state["playerHealth"] = PlayerHealthController?.currentHealth;
    }

    // ------------------------------------------------------------------ the rules, as plain functions

    /// <summary>
    /// The hip joint's target for a joystick (h, v): a turn about Y of atan2(h, v) × −57.29578
    /// degrees (the drive chases the inverse, so the body turns toward the joystick).
    /// </summary>
    public static Quaternion FacingRotation(float h, float v) => MathX.Euler(0f, MathF.Atan2(h, v) * -DegreesPerRadian, 0f);

    /// <summary>
    /// The impulse of one step for the joystick vector <paramref name="moveDirection"/> and the
    /// hip's <paramref name="velocity"/>: with p and u their horizontal parts,
    /// k = min(|A (S − |u|) / S|, S), t = p k, impulse = t + (t − u).
    /// </summary>
    public static Vector3 MoveImpulse(Vector3 moveDirection, Vector3 velocity, float speed, float acceleration)
    {
        var p = OnHorizontalPlane(moveDirection);
        var u = OnHorizontalPlane(velocity);
        var k = MathF.Min(MathF.Abs(acceleration * (speed - u.Length()) / speed), speed);
        var t = p * k;
        return t + (t - u);
    }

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

    // ------------------------------------------------------------------ private steps

    private bool InFight => _isEnableFight && _gameStateManager is { CurrentGameState: GameState.Gameplay };

    private List<RaycastHit> ProbeGround()
    {
        if (HipNode == null)
        {
            _hits.Clear();
            return _hits;
        }
        Engine.Physics.RaycastAll(HipNode.Position, -Vector3.UnitY, ProbeLength, _hits);
        return _hits;
    }

    private static bool IsWalkable(RaycastHit hit) => hit.Collider.SceneObject.Tag == LevelTemplateBuilder.SurfaceTag;

    private void KeepLookAtPointOnHip()
    {
        if (LookAtPoint != null && HipNode != null)
        {
            LookAtPoint.Position = HipNode.Position;
        }
    }

    // A kinematic body here still travels with the velocity it had: a pinned hip must not creep or turn.
    private static void Pin(RigidBody body)
    {
        body.IsKinematic = true;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    private static Vector3 OnHorizontalPlane(Vector3 v) => new(v.X, 0f, v.Z);

    private static double Round(float value) => Math.Round(value, 2);
}
