using System.Collections;
using Knockabout.Game.Ads;
using Knockabout.Game.Persistence;
using Knockabout.Game.Core;
using Knockabout.Platform.CameraRig;
using Knockabout.Platform.Routines;
using Knockabout.Platform.Scene;
using Vortan;

namespace Knockabout.Game.Player;

/// <summary>
/// Chooses the view for each phase of the game by raising one of four virtual cameras (main
/// menu, shop, gameplay, level complete), shakes the gameplay camera on hits and runs the
/// slow-motion zoom when an enemy loses its head.
/// </summary>
public sealed class CameraController : Component, IResetable, IGameCamera
{
    private const int Low = 1;
    private const int High = 10;
    private const float ShakeGain = 2f;
    private const float ShakeSeconds = 0.2f;
    private const float ZoomTimeScale = 0.3f;
    private const float ZoomHoldSeconds = 0.3f;
    private const float ZoomCooldownSeconds = 7.5f;

    private IGameScreens? _uiFacade;
    private GameSaveManager? _gameSaveManager;

    /// <summary>The main menu view.</summary>
    public VirtualCamera? mainMenuCamera;

    /// <summary>The shop view.</summary>
    public VirtualCamera? shopCamera;

    /// <summary>The in-level view; carries the noise used for shakes.</summary>
    public VirtualCamera? gameplayCamera;

    /// <summary>The level complete view.</summary>
    public VirtualCamera? levelCompleteCamera;

    private float _zoomSpeed = 10f;
    private float _zoomField = 20f;
    private float _shakeTimer;

    /// <summary>Whether a slow-motion zoom may start.</summary>
    public bool isZoomEnable = true;

    /// <summary>Injection.</summary>
    public void Construct(IGameScreens uiFacade, GameSaveManager gameSaveManager)
    {
        _uiFacade = uiFacade;
        _gameSaveManager = gameSaveManager;
    }

    protected override void OnCreate()
    {
        EventManager.Subscribe(EventName.LevelLoaded, SetPlayer);
        EventManager.Subscribe(EventName.CameraShake, CameraShake);
        EventManager.Subscribe(EventName.CameraZoom, StartCameraZoom);
        SubscribeToResetEvent();
    }

    protected override void OnUpdate()
    {
        if (_shakeTimer <= 0f)
        {
            return;
        }
        _shakeTimer -= Engine.Time.DeltaTime;
        if (_shakeTimer <= 0f && ChannelPerlin is { } noise)
        {
            noise.AmplitudeGain = 0f;
        }
    }

    /// <summary>Seconds of shake left.</summary>
    public float ShakeTimer => _shakeTimer;

    /// <summary>Subscribes <see cref="Reset"/> to <see cref="EventName.Reset"/>.</summary>
    public void SubscribeToResetEvent() => EventManager.Subscribe(EventName.Reset, Reset);

    /// <summary>A fresh level is framed by the main menu camera again.</summary>
    public void Reset() => SetPriorities(gameplay: Low, mainMenu: High);

    /// <summary>Main menu view (leaving the shop).</summary>
    public void SetMainMenuCameraActive() => SetPriorities(mainMenu: High, shop: Low);

    /// <summary>Shop view.</summary>
    public void SetShopCameraActive() => SetPriorities(mainMenu: Low, shop: High);

    /// <summary>Gameplay view; the main menu camera lets go of its targets.</summary>
    public void SetGameplayCameraActive()
    {
        if (mainMenuCamera != null)
        {
            mainMenuCamera.Follow = null;
            mainMenuCamera.LookAt = null;
        }
        SetPriorities(mainMenu: Low, gameplay: High);
    }

    /// <summary>Level complete view.</summary>
    public void SetLevelCompleteCameraActive() => SetPriorities(gameplay: Low, levelComplete: High);

    /// <summary>
    /// Points the gameplay, shop and level complete cameras (follow and look-at) at the look-at
    /// point of the scene's player; they take up the new player at once, without trailing in from
    /// where the last level's player was.
    /// </summary>
    public void SetPlayer()
    {
        var target = Engine.FindObjectOfType<PlayerController>()?.LookAtPoint;
        foreach (var camera in new[] { gameplayCamera, shopCamera, levelCompleteCamera })
        {
            if (camera == null)
            {
                continue;
            }
            camera.LookAt = target;
            camera.Follow = target;
            camera.SnapToTargets();
        }
    }

    /// <summary>Shakes the gameplay camera for 0.2 s at the player's shake strength; a shake during a shake starts it again.</summary>
    public void CameraShake()
    {
        if (ChannelPerlin is { } noise)
        {
            // the player's shake strength (a desktop setting) scales the game's shake
            noise.AmplitudeGain = ShakeGain * DesktopSettings.CameraShakeOf(Engine);
        }
        _shakeTimer = ShakeSeconds;
    }

    /// <summary>Starts the slow-motion zoom unless a remote switch turns it off.</summary>
    public void StartCameraZoom()
    {
        if (RemoteConfigs.SlowmoOff != 1 && RemoteConfigs.EnemyMultiX3 != 1)
        {
            StartRoutine(CameraZoom());
        }
    }

    // the gameplay camera's noise, looked up on each use
    private CameraNoise? ChannelPerlin => gameplayCamera?.GetComponent<CameraNoise>();

    private IEnumerator CameraZoom()
    {
        if (!isZoomEnable || gameplayCamera == null)
        {
            yield break;
        }
        _uiFacade?.ShowPraise();
        isZoomEnable = false;
        var time = Engine.Time;
        time.TimeScale = ZoomTimeScale;
        time.PhysicsStep *= time.TimeScale + time.TimeScale;
        var z0 = gameplayCamera.FieldOfView;
        var target = z0 - _zoomField;
        while (gameplayCamera.FieldOfView > target + 1f)
        {
            var t = Math.Clamp(_zoomSpeed * time.DeltaTime, 0f, 1f);
            gameplayCamera.FieldOfView += (target - gameplayCamera.FieldOfView) * t;
            yield return null;
        }
        yield return Wait.Seconds(ZoomHoldSeconds);
        gameplayCamera.FieldOfView = z0;
        time.PhysicsStep /= time.TimeScale + time.TimeScale;
        time.TimeScale = 1f;
        StartRoutine(SwapEnableZoom());
    }

    private IEnumerator SwapEnableZoom()
    {
        yield return Wait.Seconds(ZoomCooldownSeconds);
        isZoomEnable = true;
    }

    private void SetPriorities(int? mainMenu = null, int? shop = null, int? gameplay = null, int? levelComplete = null)
    {
        Set(mainMenuCamera, mainMenu);
        Set(shopCamera, shop);
        Set(gameplayCamera, gameplay);
        Set(levelCompleteCamera, levelComplete);
    }

    private static void Set(VirtualCamera? camera, int? priority)
    {
        if (camera != null && priority is { } p)
        {
            camera.Priority = p;
        }
    }
}
