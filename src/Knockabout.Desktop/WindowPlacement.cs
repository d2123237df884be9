namespace Knockabout.Desktop;

/// <summary>A rectangle on the desktop in screen coordinates: a window or a monitor.</summary>
internal readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int Overlap(ScreenRect o)
    {
        var w = Math.Min(X + Width, o.X + o.Width) - Math.Max(X, o.X);
        var h = Math.Min(Y + Height, o.Y + o.Height) - Math.Max(Y, o.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>
/// Where the window opens: the size the command line asks for, else the saved one, else the
/// default; then kept on a monitor that exists. A saved place that overlaps no monitor any more
/// (one was unplugged) centres the window on the fallback monitor; a size larger than its monitor
/// shrinks to fit, keeping its shape. A size the command line asked for, or the first run's
/// default, is opened as it is.
/// </summary>
internal static class WindowPlacement
{
    /// <summary>
    /// The size to open at: each side given on the command line wins over the saved one;
    /// <c>Saved</c> when neither side was given and a saved size is used.
    /// </summary>
    public static (int Width, int Height, bool Saved) StartSize(DesktopOptions options, (int Width, int Height)? saved)
    {
        var w = options.WidthGiven ? options.Width : saved?.Width ?? options.Width;
        var h = options.HeightGiven ? options.Height : saved?.Height ?? options.Height;
        return (w, h, saved != null && !options.WidthGiven && !options.HeightGiven);
    }

    /// <summary>
    /// The window's size and place once fitted to <paramref name="monitors"/>: on the monitor it
    /// overlaps most, else on <paramref name="fallbackMonitor"/>. The place stays null when none
    /// was saved (the window manager then chooses); the size shrinks only when
    /// <paramref name="fitSize"/> (a saved one); with no monitor known nothing changes.
    /// </summary>
    public static (int Width, int Height, (int X, int Y)? Position) Fit(
        (int Width, int Height) size, bool fitSize, (int X, int Y)? position, IReadOnlyList<ScreenRect> monitors, int fallbackMonitor)
    {
        if (monitors.Count == 0)
        {
            return (size.Width, size.Height, position);
        }
        var fallback = monitors[Math.Clamp(fallbackMonitor, 0, monitors.Count - 1)];
        var monitor = fallback;
        var onScreen = false;
        if (position is { } p)
        {
            var window = new ScreenRect(p.X, p.Y, size.Width, size.Height);
            var best = 0;
            foreach (var m in monitors)
            {
                var o = window.Overlap(m);
                if (o > best)
                {
                    best = o;
                    monitor = m;
                }
            }
            onScreen = best > 0;
        }
        var (w, h) = fitSize ? Shrink(size, monitor) : size;
        if (position is not { } at)
        {
            return (w, h, null);
        }
        if (!onScreen)
        {
            return (w, h, (monitor.X + Math.Max(0, (monitor.Width - w) / 2), monitor.Y + Math.Max(0, (monitor.Height - h) / 2)));
        }
        // a window larger than its monitor keeps its top-left corner on it
        var x = Math.Clamp(at.X, monitor.X, Math.Max(monitor.X, monitor.X + monitor.Width - w));
        var y = Math.Clamp(at.Y, monitor.Y, Math.Max(monitor.Y, monitor.Y + monitor.Height - h));
        return (w, h, (x, y));
    }

    // the largest size of the same shape that fits the monitor (never below the smallest side kept)
    private static (int, int) Shrink((int Width, int Height) size, ScreenRect monitor)
    {
        if (monitor.Width <= 0 || monitor.Height <= 0 || (size.Width <= monitor.Width && size.Height <= monitor.Height))
        {
            return size;
        }
        var scale = Math.Min((double)monitor.Width / size.Width, (double)monitor.Height / size.Height);
        var min = Knockabout.Game.Persistence.DesktopSettings.MinWindowSide;
        return (Math.Max(min, (int)Math.Floor(size.Width * scale)), Math.Max(min, (int)Math.Floor(size.Height * scale)));
    }
}
