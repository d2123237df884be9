using System.Collections;
using System.Globalization;
using System.Numerics;
using Knockabout.Game.Persistence;
using Knockabout.Game.Core;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Routines;
using Knockabout.Platform.Scene;
using Vortan;
using VortanSerialization;

namespace Knockabout.Game.Enemies;

/// <summary>
/// An enemy's life: sets up its breakable <see cref="BodyPart"/>s, opens the damage gate while
/// the screen is touched (and for a second after), and kills the enemy once enough parts have
/// broken: it goes limp and grey, pays its points, counts toward the combo, shows the points
/// over itself and is removed 3 seconds later, when <see cref="EventName.EnemyDeath"/> is raised.
/// </summary>
/// <remarks>
/// The enemy's hub is reached through <see cref="IEnemyFacade"/>; without one (a bare body) the
/// death still pays, counts and removes the enemy, and the points rise from this object.
/// </remarks>
public sealed class BodyPartController : Component
{
    private const float CloseDelaySeconds = 1f;
    private const float RemoveDelaySeconds = 3f;
    private const float PointsHeight = 2f;

    private IGameScreens? _uIFacade;
    private GameSaveManager? _gameSaveManager;
    [TemplateField] private IEnemyFacade? _facade;
    [TemplateField] private BodyPart[] _bodyParts = [];
    [TemplateField] private MeshRenderer[] _allModels = [];
    [TemplateField] private WorldLabel? _pointsText;
    [TemplateField] private Material? _deathMaterial;
    [TemplateField] private Transform? _BPInstance;

    /// <summary>The weapon the enemy holds; dropped (deactivated) when any part breaks. May be null.</summary>
    public SceneObject? Weapon;

    [TemplateField] private float _headMaxHealth = 75f;
    [TemplateField] private float _legMaxHealth = 75f;
    [TemplateField] private float _armMaxHealth = 75f;
    [TemplateField] private int _bodyPartCountForDead = 1;
    [TemplateField] private int _pointsForDestroyBodyPart = 100;
    [TemplateField] private float _bodyMaxHealth = float.PositiveInfinity;

    /// <summary>True from creation until death; never true again.</summary>
    public bool IsAlive { get; private set; }

    /// <summary>Whether hits do damage: open while the screen is touched and for a second after.</summary>
    public bool IsEnableApplyDamage { get; private set; }

    /// <summary>The enemy's hub (found on the enemy when the template left it empty).</summary>
    public IEnemyFacade? Facade => _facade;

    /// <summary>The breakable parts, in set-up order.</summary>
    public IReadOnlyList<BodyPart> BodyParts => _bodyParts;

    /// <summary>The label that shows the points paid at death.</summary>
    public WorldLabel? PointsText => _pointsText;

    /// <summary>How many more parts must break before the enemy dies.</summary>
    public int BodyPartCountForDead => _bodyPartCountForDead;

    /// <summary>Soft currency paid once at death.</summary>
    public int PointsForDestroyBodyPart => _pointsForDestroyBodyPart;

    /// <summary>Injection.</summary>
    public void Construct(IGameScreens uIFacade, GameSaveManager gameSaveManager)
    {
        _uIFacade = uIFacade;
        _gameSaveManager = gameSaveManager;
    }

    protected override void OnCreate()
    {
        IsAlive = true;
        _facade ??= GetComponentInParent<IEnemyFacade>() ?? GetComponentInChildren<IEnemyFacade>(includeInactive: true);
    }

    protected override void OnStart() => InitializeBodyParts();

    protected override void OnUpdate()
    {
        CheckIsEnableApplyDamage();
        var now = Engine.Time.Time;
        foreach (var part in _bodyParts)
        {
            part.EndDueFlashes(now);
        }
    }

    /// <summary>
    /// Template wiring: the parts, the skins that turn to <paramref name="deathMaterial"/>, the points
    /// label and the node every part's broken-off piece is placed from.
    /// </summary>
    public void SetTemplate(BodyPart[] bodyParts, MeshRenderer[] allModels, WorldLabel? pointsText, Material? deathMaterial, Transform? bpInstance)
    {
        _bodyParts = bodyParts;
        _allModels = allModels;
        _pointsText = pointsText;
        _deathMaterial = deathMaterial;
        _BPInstance = bpInstance;
    }

    /// <summary>Template values: start health per part, parts to break before death, and points paid.</summary>
    public void SetStats(float headMaxHealth, float armMaxHealth, float legMaxHealth, float bodyMaxHealth, int bodyPartCountForDead, int pointsForDestroyBodyPart)
    {
        _headMaxHealth = headMaxHealth;
        _armMaxHealth = armMaxHealth;
        _legMaxHealth = legMaxHealth;
        _bodyMaxHealth = bodyMaxHealth;
        _bodyPartCountForDead = bodyPartCountForDead;
        _pointsForDestroyBodyPart = pointsForDestroyBodyPart;
    }

    /// <summary>Template wiring: the enemy's hub.</summary>
    public void SetFacade(IEnemyFacade? facade) => _facade = facade;

    /// <summary>Counts one broken part; the enemy dies when it was the last one needed.</summary>
    public void CheckForDead()
    {
        if (_bodyPartCountForDead-- == 1)
        {
            EnemyDead();
        }
    }

    /// <summary>Kills the enemy; does nothing once it is dead.</summary>
    public void EnemyDead()
    {
        if (!IsAlive)
        {
            return;
        }
        _facade?.StartDeadAnim();
        if (_facade?.TargetArrow is { } arrow)
        {
            arrow.Enabled = false;
        }
        _facade?.AttackFX?.SetActive(false);
        IsAlive = false;
        if (_facade?.HipForce is { } force)
        {
            force.Enabled = false;
        }
        _uIFacade?.MakeCombo();
        _gameSaveManager?.AddCurrency(CurrencyType.Soft, _pointsForDestroyBodyPart);
        var hipNode = _facade?.HipJoint?.Transform ?? Transform;
        if (_facade?.HipJoint is { } joint)
        {
            Engine.Destroy(joint);
        }
        EventManager.Raise(EventName.UpdateCurrency);
        if (_deathMaterial != null)
        {
            foreach (var model in _allModels)
            {
                model.SharedMaterial = _deathMaterial;
            }
        }
        if (_pointsText != null)
        {
            _pointsText.SceneObject.SetActive(false);
            _pointsText.Text = _pointsForDestroyBodyPart.ToString(CultureInfo.InvariantCulture);
            _pointsText.Transform.Position = hipNode.Position + new Vector3(0f, PointsHeight, 0f);
            _pointsText.SceneObject.SetActive(true);
        }
        StartRoutine(RemoveEnemy());
    }

    private void InitializeBodyParts()
    {
        foreach (var part in _bodyParts)
        {
            part.BodyPartController = this;
            part.BPNode = _BPInstance;
            float? health = part.BodyPartType switch
            {
                BodyPartType.Head => _headMaxHealth,
                BodyPartType.Body => _bodyMaxHealth,
                BodyPartType.LeftArm or BodyPartType.RightArm => _armMaxHealth,
                BodyPartType.LeftLeg or BodyPartType.RightLeg => _legMaxHealth,
                _ => null,
            };
            if (health is { } h)
            {
                part.MaxHealth = h;
                part.CurrentHealth = h;
            }
        }
    }

    private void CheckIsEnableApplyDamage()
    {
        // a touch, or the keys and the gamepad standing in for one
        if (DeviceStick.TouchDown(Engine))
        {
            IsEnableApplyDamage = true;
        }
        // a close that fell during a new touch is undone the next frame
        if (DeviceStick.TouchHeld(Engine) && !IsEnableApplyDamage)
        {
            IsEnableApplyDamage = true;
        }
        if (DeviceStick.TouchUp(Engine))
        {
            StartRoutine(CloseDamageGate());
        }
    }

    private IEnumerator CloseDamageGate()
    {
        yield return Wait.Seconds(CloseDelaySeconds);
        IsEnableApplyDamage = false;
    }

    private IEnumerator RemoveEnemy()
    {
        yield return Wait.Seconds(RemoveDelaySeconds);
        Engine.Destroy(SceneObject);
        EventManager.Raise(EventName.EnemyDeath);
    }
}
