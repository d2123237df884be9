namespace Knockabout.Platform;

/// <summary>
/// What the game wants of the window beyond its size: the <see cref="WindowMode"/> and vertical
/// sync. The game writes it; a window host compares <see cref="Version"/> once a frame and applies
/// what changed; without a window it is plain data. The frame-rate cap is not here: it is
/// <see cref="Engine.TargetFrameRate"/>, which the window already follows.
/// </summary>
/// <remarks>
/// One per engine, kept on it as a system that steps nothing (see <see cref="Of"/>), so the game
/// and the window find the same object without either holding the other.
/// </remarks>
public sealed class DisplaySettings : IEngineSystem
{
    private WindowMode _windowMode = WindowMode.Windowed;
    private bool _vSync;

    private DisplaySettings()
    {
    }

    /// <summary>The display settings of <paramref name="engine"/>, made and added to it on first use.</summary>
    public static DisplaySettings Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var s = engine.GetSystem<DisplaySettings>();
        if (s == null)
        {
            s = new DisplaySettings();
            engine.AddSystem(s);
        }
        return s;
    }

    /// <summary>The wanted window mode (windowed until set).</summary>
    public WindowMode WindowMode
    {
        get => _windowMode;
        set
        {
            if (!Enum.IsDefined(value))
            {
                value = WindowMode.Windowed;
            }
            if (value != _windowMode)
            {
                _windowMode = value;
                Version++;
            }
        }
    }

    /// <summary>Whether frames wait for the monitor's refresh (off until set).</summary>
    public bool VSync
    {
        get => _vSync;
        set
        {
            if (value != _vSync)
            {
                _vSync = value;
                Version++;
            }
        }
    }

    /// <summary>Increases on every change, so a host applies only what changed.</summary>
    public int Version { get; private set; }
}
