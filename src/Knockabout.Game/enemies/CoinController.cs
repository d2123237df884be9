using System.Collections;
using System.Numerics;
using Knockabout.Game.Persistence;
using Knockabout.Game.Core;
using Knockabout.Platform;
using Knockabout.Platform.CameraRig;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Routines;
using Knockabout.Platform.Scene;
using Knockabout.Platform.UI;
using Vortan;
using VortanSerialization;

namespace Knockabout.Game.Enemies;

/// <summary>
/// One spilled coin: it becomes collectable once it has landed (its first contact with anything),
/// is picked up when the player touches it, flies toward the on-screen coin counter and, a
/// quarter of a second later, vanishes and pays 10 coins. A coin pays at most once.
/// </summary>
/// <remarks>
/// The flight heads for the coin icon of the counter (the coin counter screen, through <see cref="IGameScreens.CoinCounterIcon"/>) at a depth
/// of 10 units in front of the main camera, recomputed every frame so the coin keeps heading
/// for the counter while the camera moves. Without a counter it heads for the point 100 pixels
/// from the right edge and 150 pixels from the top.
/// </remarks>
public sealed class CoinController : Component, IContactListener, ITriggerListener
{
    /// <summary>Soft currency paid by one coin.</summary>
    public const int Value = 10;

    /// <summary>How far in front of the camera the flight's target lies.</summary>
    public const float TargetDepth = 10f;

    private GameSaveManager? _gameSaveManager;
    private IGameScreens? _screens;
    [TemplateField] private int _playerMask = 1 << 8;
    private bool _isAvailableCollect;
    private bool _isAvailableMoveInCounter;
    private bool _isCollected;
    [TemplateField] private float _timeToDeactivate = 0.25f;
    [TemplateField] private float _speed = 10f;

    private RigidBody? _rigidBody;
    private Camera? _camera;
    private RectTransform? _counterIcon;

    /// <summary>Physics layers whose bodies pick the coin up.</summary>
    public int PlayerMask { get => _playerMask; set => _playerMask = value; }

    /// <summary>Seconds between the start of the flight and the payment.</summary>
    public float TimeToDeactivate { get => _timeToDeactivate; set => _timeToDeactivate = value; }

    /// <summary>The flight's interpolation rate per second.</summary>
    public float Speed { get => _speed; set => _speed = value; }

    /// <summary>True once the coin has touched something (it has landed).</summary>
    public bool IsAvailableCollect => _isAvailableCollect;

    /// <summary>True while the coin flies to the counter.</summary>
    public bool IsAvailableMoveInCounter => _isAvailableMoveInCounter;

    /// <summary>True once a pickup has begun.</summary>
    public bool IsCollected => _isCollected;

    /// <summary>The coin's rigid body.</summary>
    public RigidBody? RigidBody => _rigidBody ??= GetComponent<RigidBody>();

    /// <summary>Injection.</summary>
    public void Construct(GameSaveManager gameSaveManager, IGameScreens screens)
    {
        _gameSaveManager = gameSaveManager;
        _screens = screens;
    }

    protected override void OnCreate() => _rigidBody ??= GetComponent<RigidBody>();

    protected override void OnUpdate()
    {
        if (!_isAvailableMoveInCounter)
        {
            return;
        }
        if (FlightTarget() is { } target)
        {
            var t = MathF.Min(1f, _speed * Engine.Time.DeltaTime);
            Transform.Position = Vector3.Lerp(Transform.Position, target, t);
        }
    }

    /// <inheritdoc />
    public void OnContactBegin(in ContactReport contact) => _isAvailableCollect = true;

    /// <inheritdoc />
    public void OnTriggerEnter(Collider other)
    {
        if ((_playerMask & (1 << other.Layer)) != 0 && _isAvailableCollect)
        {
            StartRoutine(MoveInCounter(0f));
        }
    }

    /// <summary>
    /// The pickup, a timed routine: marks the coin collected (a second pickup ends at once), waits
    /// <paramref name="time"/> seconds, flies to the counter for <see cref="TimeToDeactivate"/>
    /// seconds, then hides the coin, pays 10 soft coins and raises <see cref="EventName.UpdateCurrency"/>.
    /// </summary>
    public IEnumerator MoveInCounter(float time)
    {
        if (_isCollected)
        {
            yield break;
        }
        _isCollected = true;
        yield return Wait.Seconds(time);
        if (RigidBody is { } body)
        {
            body.IsKinematic = true;
            // in flight it pushes nothing and enters no trigger
            body.DetectCollisions = false;
        }
        _isAvailableMoveInCounter = true;
        yield return Wait.Seconds(_timeToDeactivate);
        SceneObject.SetActive(false);
        _gameSaveManager?.AddCurrency(CurrencyType.Soft, Value);
        EventManager.Raise(EventName.UpdateCurrency);
    }

    /// <summary>
    /// The world point <paramref name="depth"/> units in front of <paramref name="camera"/> that
    /// shows at <paramref name="pixels"/> (top-left origin) on <paramref name="screen"/>.
    /// </summary>
    public static Vector3 ScreenToWorld(Camera camera, Screen screen, Vector2 pixels, float depth)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(screen);
        var ndcX = pixels.X / screen.Width * 2f - 1f;
        var ndcY = 1f - pixels.Y / screen.Height * 2f;
        var f = MathF.Tan(camera.FieldOfView * (MathF.PI / 180f) * 0.5f);
        var view = new Vector3(ndcX * f * screen.Aspect, ndcY * f, 1f) * depth;
        return camera.Transform.Position + Vector3.Transform(view, camera.Transform.Rotation);
    }

    /// <summary>Where the flight heads now, in screen pixels (top-left origin): the counter's coin icon, or 100 px from the right and 150 px from the top.</summary>
    public Vector2 CounterScreenPoint()
    {
        var screen = Engine.Screen;
        if (_counterIcon == null || _counterIcon.IsDestroyed)
        {
            _counterIcon = _screens?.CoinCounterIcon;
        }
        return _counterIcon != null ? _counterIcon.GetScreenRect().Center : new Vector2(screen.Width - 100f, 150f);
    }

    private Vector3? FlightTarget()
    {
        if (_camera == null || !_camera.IsActiveAndEnabled)
        {
            _camera = Engine.FindObjectOfType<CameraBrain>()?.Camera ?? Engine.FindObjectOfType<Camera>();
        }
        return _camera == null ? null : ScreenToWorld(_camera, Engine.Screen, CounterScreenPoint(), TargetDepth);
    }
}
