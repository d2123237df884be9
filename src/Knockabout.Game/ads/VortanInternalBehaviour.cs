using System.Collections;
using System.Globalization;
using Knockabout.Platform.Scene;
using Vortan;

namespace Knockabout.Game.Ads;

/// <summary>
/// The publisher's start-up component, a persistent root object of the start-up scene: it loads
/// the publisher settings, reads (or, on the first run, writes) the publisher's player settings
/// in the key-value store, waits for the advertising-tracking permission, starts the outside
/// services through <see cref="AnalyticsManager"/> and sets up the local notification.
/// </summary>
/// <remarks>
/// <para>On the desktop the tracking permission needs no asking, so its wait ends at once, and
/// there are no local notifications: their set-up only logs what it would have scheduled.</para>
/// <para>The engine's pause notification (the desktop raises it when the window loses the focus or
/// is minimised, and when it comes back) reaches <see cref="OnApplicationPause"/>; on a return the
/// attribution SDK connects again.</para>
/// </remarks>
public sealed class VortanInternalBehaviour : Component, IApplicationPauseListener
{
    /// <summary>Key of the vibration flag in the key-value store.</summary>
    public const string VibroKey = "vibro";

    /// <summary>Key of the sound flag in the key-value store.</summary>
    public const string SoundKey = "sound";

    /// <summary>Key of the first start's local date and time in the key-value store.</summary>
    public const string StartGameStampKey = "start_game_stamp";

    /// <summary>The publisher settings, once loaded.</summary>
    public VortanSettings? Settings { get; private set; }

    /// <summary>The running start-up component, or null.</summary>
    public static VortanInternalBehaviour? Instance => GameSlot<VortanInternalBehaviour>.Value is { IsDestroyed: false } i ? i : null;

    /// <summary>Whether vibration is on (publisher player setting).</summary>
    public bool IsVibroActive { get; private set; }

    /// <summary>Whether sound is on (publisher player setting).</summary>
    public bool IsSoundActive { get; private set; }

    /// <summary>Whether this run is the first on this device (the player settings were just written).</summary>
    public bool IsFirstRun { get; private set; }

    /// <summary>True once the start-up routine has started the outside services.</summary>
    public bool IsStarted { get; private set; }

    protected override void OnCreate()
    {
        if (Transform.Parent != null)
        {
            Engine.Log.Error("VortanInternalBehaviour: its template must be at the root level of the scene");
            return;
        }
        Settings = VortanSettings.TryLoad(Engine.Assets, out var error);
        if (Settings == null)
        {
            Engine.Log.Error(error == null ? "Cannot find Vortan settings file." : "Cannot find Vortan settings file. " + error);
            return;
        }
        if (Instance != null && Instance != this && Instance.EngineOrNull == Engine)
        {
            Engine.Destroy(SceneObject);
            return;
        }
        GameSlot<VortanInternalBehaviour>.Value = this;
        Engine.MarkSurvivesLoads(SceneObject);
        StartRoutine(Startup());
    }

    protected override void OnDestroy()
    {
        if (GameSlot<VortanInternalBehaviour>.Value == this)
        {
            GameSlot<VortanInternalBehaviour>.Value = null;
        }
    }

    /// <summary>
    /// The app's pause notification: <paramref name="paused"/> true when it goes to the
    /// background (nothing happens), false when it returns (the attribution SDK connects again,
    /// once the start-up has connected it a first time).
    /// </summary>
    public void OnApplicationPause(bool paused)
    {
        if (!paused && IsStarted)
        {
            AttributionWrapper.AttributionConnect();
        }
    }

    private IEnumerator Startup()
    {
        LoadPlayerSettings();
        yield return TrackingPermission();
        AnalyticsManager.Initialize(Settings!);
        IsStarted = true;
        if (!string.Equals((Settings!.pushNotificationTime ?? "").ToLowerInvariant(), Vortan.SkipTag, StringComparison.Ordinal))
        {
            StartRoutine(LocalNotifications(Settings));
        }
    }

    private void LoadPlayerSettings()
    {
        var prefs = Engine.Prefs;
        if (prefs.HasKey(VibroKey) && prefs.HasKey(SoundKey))
        {
            IsVibroActive = prefs.GetInt(VibroKey) != 0;
            IsSoundActive = prefs.GetInt(SoundKey) != 0;
            return;
        }
        IsFirstRun = true;
        IsVibroActive = true;
        IsSoundActive = true;
        prefs.SetInt(VibroKey, 1);
        prefs.SetInt(SoundKey, 1);
        // the one place the game reads the wall clock: when it was first started here
        prefs.SetString(StartGameStampKey, DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
    }

    // The desktop has no advertising-tracking permission to ask for: the wait ends at once.
    private static IEnumerator TrackingPermission()
    {
        yield break;
    }

    private IEnumerator LocalNotifications(VortanSettings settings)
    {
        Engine.Log.Info($"[Notifications] No local notifications on the desktop; the daily one at {settings.pushNotificationTime} is not scheduled");
        yield break;
    }
}
