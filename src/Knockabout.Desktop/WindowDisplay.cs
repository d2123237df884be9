using Knockabout.Platform;
using Knockabout.Platform.Logging;
using Raylib_cs;

namespace Knockabout.Desktop;

/// <summary>
/// Applies the game's <see cref="DisplaySettings"/> to the window when they change: vertical
/// sync, and the window mode. Fullscreen takes the monitor at its own resolution (the window is
/// sized to the monitor before the switch, so the monitor's mode stays); borderless covers the
/// monitor without changing its mode; back to windowed restores the size and place the window
/// had before it left.
/// </summary>
internal sealed class WindowDisplay
{
    private readonly Log _log;
    private int _version = -1;
    private bool _vSync;
    private int _windowedWidth;
    private int _windowedHeight;
    private System.Numerics.Vector2 _windowedPosition;

    public WindowDisplay(Log log)
    {
        _log = log;
    }

    /// <summary>The mode the window is in now, as the window library reports it.</summary>
    public static WindowMode Current =>
        Raylib.IsWindowFullscreen() ? WindowMode.Fullscreen
        : Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? WindowMode.Borderless
        : WindowMode.Windowed;

    /// <summary>Applies what changed since the last call (a cheap version check otherwise).</summary>
    public void Apply(DisplaySettings settings)
    {
        if (settings.Version == _version)
        {
            return;
        }
        _version = settings.Version;
        if (settings.VSync != _vSync)
        {
            _vSync = settings.VSync;
            if (_vSync)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }
        var from = Current;
        var to = settings.WindowMode;
        if (from == to)
        {
            return;
        }
        if (from == WindowMode.Windowed)
        {
            _windowedWidth = Raylib.GetScreenWidth();
            _windowedHeight = Raylib.GetScreenHeight();
            _windowedPosition = Raylib.GetWindowPosition();
        }
        // through the windowed state: the library toggles each mode on and off by itself
        if (from == WindowMode.Fullscreen)
        {
            Raylib.ToggleFullscreen();
        }
        else if (from == WindowMode.Borderless)
        {
            Raylib.ToggleBorderlessWindowed();
        }
        switch (to)
        {
            case WindowMode.Fullscreen:
                var monitor = Raylib.GetCurrentMonitor();
                Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
                Raylib.ToggleFullscreen();
                break;
            case WindowMode.Borderless:
                Raylib.ToggleBorderlessWindowed();
                break;
            default:
                if (_windowedWidth > 0 && _windowedHeight > 0)
                {
                    Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
                    Raylib.SetWindowPosition((int)_windowedPosition.X, (int)_windowedPosition.Y);
                }
                break;
        }
        _log.Info($"Window mode: {to.ToString().ToLowerInvariant()}");
    }
}
