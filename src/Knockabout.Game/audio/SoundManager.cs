using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Knockabout.Game.Core;
using Knockabout.Game.Persistence;
using Knockabout.Platform.Audio;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;
using Knockabout.Platform.UI;
using Vortan;
using VortanSerialization;

namespace Knockabout.Game.Audio;

/// <summary>
/// The game's sound: plays the <see cref="GameSound"/> effects (for the game's happenings on the
/// event bus, for every button click, and for any code through <see cref="Play"/>), the music
/// loop of the environment on show, and keeps the engine's audio switches in step with the
/// player's sound and music settings. A persistent object made at start-up, so it outlives scene
/// loads.
/// </summary>
/// <remarks>
/// <para>Bus events: <see cref="EventName.LevelComplete"/> plays <see cref="GameSound.Win"/>,
/// <see cref="EventName.LevelFail"/> <see cref="GameSound.Fail"/>,
/// <see cref="EventName.UpdateCurrency"/> <see cref="GameSound.Coin"/> when the soft currency went
/// up, <see cref="EventName.BuyNewWeapon"/> <see cref="GameSound.Purchase"/>,
/// <see cref="EventName.EnemyDeath"/> <see cref="GameSound.EnemyPop"/>.</para>
/// <para>Music follows the content loader's loaded environment: when a different one appears its
/// loop (made on a worker thread the first time) cross-fades in. Settings are read at every play
/// and after every frame's updates, so a toggle takes effect in the frame it happens.</para>
/// <para>Variations and pitch jitter come from a source of the sound manager's own, so sounds
/// never shift the game's seeded random draws.</para>
/// </remarks>
public sealed class SoundManager : Component
{
    /// <summary>Gain of the music loops (under the effects).</summary>
    public const float MusicVolume = 0.3f;

    /// <summary>The engine's master volume while the game runs.</summary>
    public const float MasterVolume = DesktopSettings.GameVolume;

    /// <summary>A positioned sound is at full volume up to this distance from the camera (metres)...</summary>
    public const float FullVolumeDistance = 8f;

    /// <summary>...and at half volume at this distance.</summary>
    public const float HalfVolumeDistance = 30f;

    private GameSaveManager? _gameSaveManager;
    private ContentLoader? _contentLoader;
    private IReadOnlyDictionary<GameSound, GameSoundSet> _sounds = new Dictionary<GameSound, GameSoundSet>();
    private NoiseSource _variation = new(0xC0FFEEu);
    private double _softCurrency = double.NaN;
    private SceneObject? _seenEnvironment;
    private string? _musicEnvironment;

    /// <summary>The live sound manager, or null.</summary>
    public static SoundManager? Current => GameSlot<SoundManager>.Value is { IsDestroyed: false } current ? current : null;

    /// <summary>The environment whose music is wanted (playing, or still being made), or null.</summary>
    public string? MusicEnvironment => _musicEnvironment;

    /// <summary>The effects this manager plays.</summary>
    public IReadOnlyDictionary<GameSound, GameSoundSet> Sounds => _sounds;

    /// <summary>Injection.</summary>
    public void Construct(GameSaveManager gameSaveManager, ContentLoader contentLoader)
    {
        _gameSaveManager = gameSaveManager;
        _contentLoader = contentLoader;
        _softCurrency = SoftCurrency();
    }

    protected override void OnCreate()
    {
        Engine.MarkSurvivesLoads(SceneObject);
        GameSlot<SoundManager>.Value = this;
        var built = GameSounds.IsSharedBuilt;
        var clock = Stopwatch.StartNew();
        _sounds = GameSounds.Shared;
        if (!built)
        {
            Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "Sounds synthesised in {0:0} ms", clock.Elapsed.TotalMilliseconds));
        }
        Engine.Audio.MasterVolume = MasterVolume;
        SyncSettings();
        EventManager.Subscribe(EventName.LevelComplete, OnLevelComplete);
        EventManager.Subscribe(EventName.LevelFail, OnLevelFail);
        EventManager.Subscribe(EventName.UpdateCurrency, OnUpdateCurrency);
        EventManager.Subscribe(EventName.BuyNewWeapon, OnBuyNewWeapon);
        EventManager.Subscribe(EventName.EnemyDeath, OnEnemyDeath);
        Engine.Ui.ButtonClicked += OnButtonClicked;
    }

    protected override void OnLateUpdate()
    {
        SyncSettings();
        FollowEnvironment();
    }

    protected override void OnDestroy()
    {
        EventManager.Unsubscribe(EventName.LevelComplete, OnLevelComplete);
        EventManager.Unsubscribe(EventName.LevelFail, OnLevelFail);
        EventManager.Unsubscribe(EventName.UpdateCurrency, OnUpdateCurrency);
        EventManager.Unsubscribe(EventName.BuyNewWeapon, OnBuyNewWeapon);
        EventManager.Unsubscribe(EventName.EnemyDeath, OnEnemyDeath);
        if (EngineOrNull is { } engine)
        {
            engine.Ui.ButtonClicked -= OnButtonClicked;
        }
        if (ReferenceEquals(GameSlot<SoundManager>.Value, this))
        {
            GameSlot<SoundManager>.Value = null;
        }
    }

    /// <summary>
    /// Plays <paramref name="sound"/> through the live sound manager; at
    /// <paramref name="position"/> (world space) it is panned and softened by its distance from
    /// the camera. Returns whether it played (false with sound off, no manager, or a voice limit).
    /// </summary>
    public static bool Play(GameSound sound, Vector3? position = null) => Current?.PlaySound(sound, position) ?? false;

    /// <summary>Plays <paramref name="sound"/>; see <see cref="Play"/>.</summary>
    public bool PlaySound(GameSound sound, Vector3? position = null)
    {
        if (IsDestroyed || !_sounds.TryGetValue(sound, out var set))
        {
            return false;
        }
        SyncSettings();
        if (!Engine.Audio.SoundEnabled)
        {
            return false;
        }
        var clip = set.Clips[_variation.Range(0, set.Clips.Count)];
        var pitch = 1f + set.PitchJitter * _variation.Range(-1f, 1f);
        var (gain, pan) = Place(position);
        return Engine.Audio.Play(clip, set.Volume * gain, pitch, pan);
    }

    /// <summary>Makes the loop of <paramref name="environmentName"/> the music (at once when it is made, else as soon as its worker finishes).</summary>
    public void PlayMusicFor(string environmentName)
    {
        ArgumentNullException.ThrowIfNull(environmentName);
        if (environmentName == _musicEnvironment)
        {
            return;
        }
        _musicEnvironment = environmentName;
        var task = GameMusic.GetAsync(environmentName);
        if (task.IsCompleted)
        {
            StartMusic(task, environmentName);
            return;
        }
        var engine = Engine;
        task.ContinueWith(t => engine.Post(() => StartMusic(t, environmentName)), TaskScheduler.Default);
    }

    // ---------------------------------------------------------------- private steps

    private void OnLevelComplete() => PlaySound(GameSound.Win);

    private void OnLevelFail() => PlaySound(GameSound.Fail);

    private void OnBuyNewWeapon() => PlaySound(GameSound.Purchase);

    private void OnEnemyDeath() => PlaySound(GameSound.EnemyPop);

    private void OnButtonClicked(Button button) => PlaySound(GameSound.UiClick);

    private void OnUpdateCurrency()
    {
        var now = SoftCurrency();
        if (!double.IsNaN(_softCurrency) && now > _softCurrency)
        {
            PlaySound(GameSound.Coin);
        }
        _softCurrency = now;
    }

    // read without GameSaveManager.GetCurrency, which adds a missing entry as a side effect
    private double SoftCurrency()
    {
        var list = _gameSaveManager?.GameSaveData.Currencies;
        if (list == null)
        {
            return double.NaN;
        }
        var index = list.FindIndex(c => c.CurrencyType == CurrencyType.Soft);
        return index < 0 ? 0d : Math.Floor(list[index].Amount);
    }

    private void SyncSettings()
    {
        var settings = SettingsSaveManager.SettingsSaveData;
        Engine.Audio.SoundEnabled = settings.SoundEnabled;
        Engine.Audio.MusicEnabled = settings.MusicEnabled;
    }

    private void FollowEnvironment()
    {
        var environment = _contentLoader?.loadedEnvironment;
        if (environment == null || environment.IsDestroying || environment.IsDestroyed || ReferenceEquals(environment, _seenEnvironment))
        {
            return;
        }
        _seenEnvironment = environment;
        PlayMusicFor(environment.Name);
    }

    private void StartMusic(Task<AudioClip> task, string environmentName)
    {
        if (IsDestroyed || environmentName != _musicEnvironment)
        {
            return;
        }
        if (!task.IsCompletedSuccessfully)
        {
            Engine.Log.Error($"The music of '{environmentName}' could not be made", task.Exception?.GetBaseException() ?? new TaskCanceledException());
            return;
        }
        Engine.Audio.PlayMusic(task.Result, MusicVolume);
    }

    private (float gain, float pan) Place(Vector3? position)
    {
        if (position is not { } p || RenderWorld.Of(Engine).ActiveCamera is not { } camera)
        {
            return (1f, 0f);
        }
        var rel = p - camera.Transform.Position;
        var distance = rel.Length();
        var gain = distance <= FullVolumeDistance ? 1f : 1f / (1f + (distance - FullVolumeDistance) / (HalfVolumeDistance - FullVolumeDistance));
        var pan = distance > 0.01f ? Math.Clamp(Vector3.Dot(rel / distance, camera.Transform.Right), -1f, 1f) * 0.7f : 0f;
        return (gain, pan);
    }
}
