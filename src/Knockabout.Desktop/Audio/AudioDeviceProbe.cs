namespace Knockabout.Desktop.Audio;

/// <summary>
/// Whether an audio device is worth opening. On Linux, opening one where there is none fills the
/// terminal with the sound library's errors before failing, so the program looks first for a
/// sound card, a sound server or an ALSA configuration of the user's or the system's.
/// </summary>
internal static class AudioDeviceProbe
{
    /// <summary>True when opening the device may succeed (always on Windows and macOS).</summary>
    public static bool Likely(Func<string, string?> getEnvironment, Func<string, bool> fileExists, Func<string, string?> readFile)
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }
        if (!string.IsNullOrEmpty(getEnvironment("PULSE_SERVER")) || !string.IsNullOrEmpty(getEnvironment("ALSA_CONFIG_PATH")))
        {
            return true;
        }
        var runtime = getEnvironment("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (fileExists(Path.Combine(runtime, "pulse", "native")) || fileExists(Path.Combine(runtime, "pipewire-0"))))
        {
            return true;
        }
        var home = getEnvironment("HOME");
        if (!string.IsNullOrEmpty(home) && fileExists(Path.Combine(home, ".asoundrc")))
        {
            return true;
        }
        if (fileExists("/etc/asound.conf"))
        {
            return true;
        }
        var cards = readFile("/proc/asound/cards");
        return !string.IsNullOrWhiteSpace(cards) && !cards.Contains("no soundcards", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary><see cref="Likely(Func{string, string?}, Func{string, bool}, Func{string, string?})"/> on this machine.</summary>
    public static bool Likely() => Likely(Environment.GetEnvironmentVariable, File.Exists, ReadOrNull);

    private static string? ReadOrNull(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
