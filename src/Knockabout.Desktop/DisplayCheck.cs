namespace Knockabout.Desktop;

/// <summary>
/// Whether a window can open. Opening one without a display crashes inside the native library
/// instead of failing, so the program asks first.
/// </summary>
internal static class DisplayCheck
{
    public const string NoDisplayMessage =
        "No display found (DISPLAY and WAYLAND_DISPLAY are unset): run with --headless, or under a virtual display with xvfb-run -a";

    /// <summary>True when a window can be opened; on Linux and the BSDs that needs an X or Wayland display.</summary>
    public static bool HasDisplay(Func<string, string?> getEnvironment)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return true;
        }
        return !string.IsNullOrEmpty(getEnvironment("DISPLAY")) || !string.IsNullOrEmpty(getEnvironment("WAYLAND_DISPLAY"));
    }
}
