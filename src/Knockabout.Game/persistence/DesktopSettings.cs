using Knockabout.Platform;

namespace Knockabout.Game.Persistence;

/// <summary>
/// The settings a desktop player has beyond the three switches of <see cref="SettingsSaveManager"/>:
/// master volume, window mode, frame-rate cap, vertical sync, camera shake strength and whether
/// the game pauses when its window loses the focus. Each lives in the engine's key-value store
/// under its own "desktop." key, is written to disk the moment it changes and takes effect at
/// once: the volume on the engine's audio, the window mode and sync through
/// <see cref="DisplaySettings"/> (which the window applies), the cap as
/// <see cref="Engine.TargetFrameRate"/>; the camera controller and the pause controller read
/// the other two when they need them.
/// </summary>
/// <remarks>
/// One per engine, kept on it as a system (see <see cref="Of"/>): the store is read once, when it
/// is first asked for. Values out of range in the file are pulled back into range, unknown ones
/// give the defaults.
/// </remarks>
public sealed class DesktopSettings : IEngineSystem
{
    /// <summary>Key of the master volume (float, 0..1).</summary>
    public const string MasterVolumeKey = "desktop.masterVolume";

    /// <summary>Key of the window mode (string: Windowed, Borderless or Fullscreen).</summary>
    public const string WindowModeKey = "desktop.windowMode";

    /// <summary>Key of the frame-rate cap (int: 30, 60, 120, or 0 for none).</summary>
    public const string FrameRateCapKey = "desktop.frameRateCap";

    /// <summary>Key of vertical sync (int, 1 on).</summary>
    public const string VSyncKey = "desktop.vsync";

    /// <summary>Key of the camera shake strength (float, 0..1 of the game's shake).</summary>
    public const string CameraShakeKey = "desktop.cameraShake";

    /// <summary>Key of pausing when the window loses the focus (int, 1 on).</summary>
    public const string PauseOnFocusLossKey = "desktop.pauseOnFocusLoss";

    /// <summary>Keys of the windowed window's place on the desktop (int, screen coordinates of its top-left corner).</summary>
    public const string WindowXKey = "desktop.windowX";

    /// <inheritdoc cref="WindowXKey"/>
    public const string WindowYKey = "desktop.windowY";

    /// <summary>Keys of the windowed window's size (int, pixels).</summary>
    public const string WindowWidthKey = "desktop.windowWidth";

    /// <inheritdoc cref="WindowWidthKey"/>
    public const string WindowHeightKey = "desktop.windowHeight";

    /// <summary>The smallest window side kept from the store; a smaller one reads as none saved.</summary>
    public const int MinWindowSide = 64;

    /// <summary>The frame-rate caps on offer; 0 is none.</summary>
    public static readonly IReadOnlyList<int> FrameRateCaps = [30, 60, 120, 0];

    /// <summary>The cap until the player picks one.</summary>
    public const int DefaultFrameRateCap = 60;

    private readonly Engine _engine;
    private float _masterVolume = 1f;

    /// <summary>The game's own mix level, which the player's master volume scales; the sound manager starts the engine at it.</summary>
    public const float GameVolume = 0.9f;
    private WindowMode _windowMode = WindowMode.Windowed;
    private int _frameRateCap = DefaultFrameRateCap;
    private bool _vSync;
    private float _cameraShake = 1f;
    private bool _pauseOnFocusLoss = true;
    private (int X, int Y)? _windowPosition;
    private (int Width, int Height)? _windowSize;

    private DesktopSettings(Engine engine)
    {
        _engine = engine;
        Load();
    }

    /// <summary>
    /// The settings of <paramref name="engine"/>: read from its store and applied the first time
    /// they are asked for (not from inside an engine system's step: the scene builder asks first).
    /// </summary>
    public static DesktopSettings Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var s = engine.GetSystem<DesktopSettings>();
        if (s == null)
        {
            s = new DesktopSettings(engine);
            engine.AddSystem(s);
            // a service of the game too: components are given it through Construct
            engine.Services.Set(s);
            s.ApplyAll();
        }
        return s;
    }

    /// <summary>Gain on everything the game plays, 0..1 (1 by default), on top of the sound manager's own level.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            var v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            _masterVolume = v;
            Save(p => p.SetFloat(MasterVolumeKey, v));
            ApplyVolume();
        }
    }

    /// <summary>How the window sits on the desktop (windowed by default).</summary>
    public WindowMode WindowMode
    {
        get => _windowMode;
        set
        {
            var v = Enum.IsDefined(value) ? value : WindowMode.Windowed;
            _windowMode = v;
            Save(p => p.SetString(WindowModeKey, v.ToString()));
            DisplaySettings.Of(_engine).WindowMode = v;
        }
    }

    /// <summary>The frame-rate cap, one of <see cref="FrameRateCaps"/> (0: none; 60 by default); another value takes the nearest.</summary>
    public int FrameRateCap
    {
        get => _frameRateCap;
        set
        {
            var v = NearestCap(value);
            _frameRateCap = v;
            Save(p => p.SetInt(FrameRateCapKey, v));
            ApplyFrameRate();
        }
    }

    /// <summary>Whether frames wait for the monitor (off by default).</summary>
    public bool VSync
    {
        get => _vSync;
        set
        {
            _vSync = value;
            Save(p => p.SetInt(VSyncKey, value ? 1 : 0));
            DisplaySettings.Of(_engine).VSync = value;
        }
    }

    /// <summary>How hard hits shake the camera, 0..1 of the game's shake (1 by default).</summary>
    public float CameraShake
    {
        get => _cameraShake;
        set
        {
            var v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            _cameraShake = v;
            Save(p => p.SetFloat(CameraShakeKey, v));
        }
    }

    /// <summary>Whether the game pauses when its window loses the focus (on by default).</summary>
    public bool PauseOnFocusLoss
    {
        get => _pauseOnFocusLoss;
        set
        {
            _pauseOnFocusLoss = value;
            Save(p => p.SetInt(PauseOnFocusLossKey, value ? 1 : 0));
        }
    }

    /// <summary>Where the window last sat while windowed, or null when it never was saved.</summary>
    public (int X, int Y)? WindowPosition => _windowPosition;

    /// <summary>The window's last windowed size, or null when it never was saved (the first run's default then).</summary>
    public (int Width, int Height)? WindowSize => _windowSize;

    /// <summary>
    /// Keeps the window's place, and its size unless <paramref name="size"/> is null (the size is
    /// then left as saved); one write to disk for both.
    /// </summary>
    public void SaveWindowPlacement((int X, int Y) position, (int Width, int Height)? size)
    {
        if (size is { } sz && (sz.Width < MinWindowSide || sz.Height < MinWindowSide))
        {
            size = null;
        }
        if (_windowPosition == position && (size == null || _windowSize == size))
        {
            return;
        }
        _windowPosition = position;
        _windowSize = size ?? _windowSize;
        Save(p =>
        {
            p.SetInt(WindowXKey, position.X);
            p.SetInt(WindowYKey, position.Y);
            if (size is { } s)
            {
                p.SetInt(WindowWidthKey, s.Width);
                p.SetInt(WindowHeightKey, s.Height);
            }
        });
    }

    /// <summary>The camera shake strength of <paramref name="engine"/>'s settings, or 1 when none were made; never makes them.</summary>
    public static float CameraShakeOf(Engine engine) => engine.GetSystem<DesktopSettings>()?.CameraShake ?? 1f;

    /// <summary>Fullscreen from a window; back to a window from fullscreen or borderless (F11, Alt+Enter).</summary>
    public void ToggleFullscreen() => WindowMode = WindowMode == WindowMode.Windowed ? WindowMode.Fullscreen : WindowMode.Windowed;

    /// <summary>The cap in <see cref="FrameRateCaps"/> nearest to <paramref name="fps"/> (0 and below: none).</summary>
    public static int NearestCap(int fps)
    {
        if (fps <= 0)
        {
            return 0;
        }
        var best = DefaultFrameRateCap;
        var bestGap = int.MaxValue;
        foreach (var cap in FrameRateCaps)
        {
            if (cap > 0 && Math.Abs(cap - fps) < bestGap)
            {
                best = cap;
                bestGap = Math.Abs(cap - fps);
            }
        }
        return best;
    }

    // the sound manager sets its own level once at start-up; this keeps the player's share on it
    void IEngineSystem.FrameEnd() => ApplyVolume();

    private void Load()
    {
        var p = _engine.Prefs;
        _masterVolume = ReadFraction(p.GetFloat(MasterVolumeKey, 1f));
        _windowMode = Enum.TryParse<WindowMode>(p.GetString(WindowModeKey, nameof(WindowMode.Windowed)), true, out var mode) && Enum.IsDefined(mode)
            ? mode : WindowMode.Windowed;
        _frameRateCap = p.HasKey(FrameRateCapKey) ? NearestCap(p.GetInt(FrameRateCapKey, DefaultFrameRateCap)) : DefaultFrameRateCap;
        _vSync = p.GetInt(VSyncKey, 0) == 1;
        _cameraShake = ReadFraction(p.GetFloat(CameraShakeKey, 1f));
        _pauseOnFocusLoss = p.GetInt(PauseOnFocusLossKey, 1) != 0;
        _windowPosition = p.HasKey(WindowXKey) && p.HasKey(WindowYKey) ? (p.GetInt(WindowXKey, 0), p.GetInt(WindowYKey, 0)) : null;
        var w = p.GetInt(WindowWidthKey, 0);
        var h = p.GetInt(WindowHeightKey, 0);
        _windowSize = w >= MinWindowSide && h >= MinWindowSide ? (w, h) : null;
    }

    private void ApplyAll()
    {
        ApplyVolume();
        ApplyFrameRate();
        var display = DisplaySettings.Of(_engine);
        display.WindowMode = _windowMode;
        display.VSync = _vSync;
    }

    private void ApplyVolume() => _engine.Audio.MasterVolume = GameVolume * _masterVolume;

    private void ApplyFrameRate() => _engine.TargetFrameRate = _frameRateCap == 0 ? -1 : _frameRateCap;

    private void Save(Action<Platform.Storage.KeyValueStore> write)
    {
        write(_engine.Prefs);
        // written now rather than at the end of the frame: a setting survives even a crash right after it
        _engine.Prefs.Flush();
    }

    private static float ReadFraction(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
}
