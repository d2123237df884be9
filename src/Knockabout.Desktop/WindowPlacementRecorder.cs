using Knockabout.Game.Persistence;

namespace Knockabout.Desktop;

/// <summary>
/// Saves the window's place and size while it is a plain window (not fullscreen, borderless,
/// maximised or minimised, whose sizes are the monitor's): once a change has rested for
/// <see cref="SettleSeconds"/>, so a drag writes the file once rather than every frame, and on
/// quitting. The size is saved once it is the player's: opened at a saved size, or resized;
/// a size from the command line or the first run's default is not saved until the player resizes.
/// </summary>
internal sealed class WindowPlacementRecorder
{
    /// <summary>How long the window must keep still before its new place is written.</summary>
    public const double SettleSeconds = 0.5;

    private readonly DesktopSettings _settings;
    private ScreenRect _last;
    private bool _sizeIsPlayers;
    private bool _pending;
    private double _changedAt;

    /// <param name="settings">Where the place is kept.</param>
    /// <param name="opened">The window as it opened.</param>
    /// <param name="openedAtSavedSize">The window opened at the saved size (not the command line's or the default).</param>
    public WindowPlacementRecorder(DesktopSettings settings, ScreenRect opened, bool openedAtSavedSize)
    {
        _settings = settings;
        _last = opened;
        _sizeIsPlayers = openedAtSavedSize;
    }

    /// <summary>One look at the window, <paramref name="now"/> in seconds of real time; null while it is not a plain window.</summary>
    public void Observe(double now, ScreenRect? window)
    {
        if (window is not { } w)
        {
            return;
        }
        if (w != _last)
        {
            if (w.Width != _last.Width || w.Height != _last.Height)
            {
                _sizeIsPlayers = true;
            }
            _last = w;
            _pending = true;
            _changedAt = now;
        }
        if (_pending && now - _changedAt >= SettleSeconds)
        {
            Write();
        }
    }

    /// <summary>On quitting: keeps the last plain-window place whether or not it settled.</summary>
    public void Flush() => Write();

    private void Write()
    {
        _pending = false;
        _settings.SaveWindowPlacement((_last.X, _last.Y), _sizeIsPlayers ? (_last.Width, _last.Height) : null);
    }
}
