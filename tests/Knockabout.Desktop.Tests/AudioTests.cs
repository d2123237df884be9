/*
 * Checks when sound output is attempted and what the game does with and without a device. The
 * probe test hands `AudioDeviceProbe.Likely` fake lookups for environment variables, file
 * existence and file text, so its result does not depend on the machine. The two window tests run
 * the desktop program under `xvfb-run` with a temporary home, then judge it by its exit code and
 * the messages it prints. Outside Linux the window tests return early and count as passed.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Knockabout.Desktop.Audio;

namespace Knockabout.Desktop.Tests;

public class AudioTests
{
    [Theory]
    // what is present; whether opening the device is worth trying
    [InlineData("", false)]
    [InlineData("home-asoundrc", true)]
    [InlineData("etc-asound", true)]
    [InlineData("pulse-socket", true)]
    [InlineData("pipewire-socket", true)]
    [InlineData("pulse-server", true)]
    [InlineData("card", true)]
    [InlineData("no-cards", false)]
    public void Probe_LooksForACardASoundServerOrAnAlsaConfiguration(string present, bool expected)
    {
        // Elsewhere the answer must be true even when every lookup comes back empty, so the
        // table's expected values apply to Linux only.
        if (!OperatingSystem.IsLinux())
        {
            Assert.True(AudioDeviceProbe.Likely(_ => null, _ => false, _ => null));
            return;
        }
        // `HOME` and `XDG_RUNTIME_DIR` are set in every case, including the empty one that expects
        // false, so neither variable counts as a sign of sound by itself.
        var env = new Dictionary<string, string?>
        {
            ["HOME"] = "/home/p",
            ["XDG_RUNTIME_DIR"] = "/run/user/1000",
            ["PULSE_SERVER"] = present == "pulse-server" ? "tcp:localhost" : null,
        };
        // Cases without a branch below leave this set empty: "pulse-server" acts through the
        // environment, "card" and "no-cards" through the text of the cards file.
        var files = new HashSet<string>();
        switch (present)
        {
            case "home-asoundrc": files.Add("/home/p/.asoundrc"); break;
            case "etc-asound": files.Add("/etc/asound.conf"); break;
            case "pulse-socket": files.Add("/run/user/1000/pulse/native"); break;
            case "pipewire-socket": files.Add("/run/user/1000/pipewire-0"); break;
        }
        // Null stands for a file that can't be read. "no-cards" returns text yet expects false, so
        // the probe has to look at the content and not just find the file.
        string? Cards(string path) => path != "/proc/asound/cards" ? null : present switch
        {
            "card" => " 0 [PCH            ]: HDA-Intel - HDA Intel PCH\n",
            "no-cards" => "--- no soundcards ---\n",
            _ => null,
        };

        Assert.Equal(expected, AudioDeviceProbe.Likely(env.GetValueOrDefault, files.Contains, Cards));
    }

    [Fact]
    public void Window_WithTheAlsaNullDevice_OpensAudio_PlaysAClickAndLoopsTheMusic_UnderXvfb()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var xvfb = DesktopProcess.FindOnPath("xvfb-run");
        Assert.True(xvfb != null, "xvfb-run is not installed: install the Debian package 'xvfb' (scripts/setup does) to run the window test");
        using var home = new TempFolder();
        // a home of the test's own: the real one's sound settings stay untouched
        File.WriteAllText(Path.Combine(home.Path, ".asoundrc"), "pcm.!default { type null }\n");
        var script = Path.Combine(home.Path, "click.txt");
        // the main menu's shop button, held for a few frames
        File.WriteAllText(script, "1.0 down 0.14 0.91\n1.1 up\n");

        // The run must outlast the script: the button is released at 1.1 s, which leaves nearly
        // two of the three seconds for the click and the music to play.
        var r = DesktopProcess.Run(["--seconds", "3", "--input-script", script, "--data-dir", Path.Combine(home.Path, "data")],
            HomeOnly(home.Path), [xvfb!, "-a"], timeoutSeconds: 120);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        Assert.Single(Lines(r.Stdout, RaylibAudioBackend.ReadyMessage));
        // Groups 1, 3, 4 and 6 are checked below: plays, music name, music position and limiter
        // frames. A change to the wording of the closing line must be repeated here.
        var closed = Regex.Match(r.Stdout, RaylibAudioBackend.ClosedMessage + @": (\d+) plays of (\d+) clips; music '([^']*)' at ([0-9.]+) s; output limiter's lowest gain ([0-9.]+) over (\d+) frames");
        Assert.True(closed.Success, r.Stdout);
        Assert.True(int.Parse(closed.Groups[1].Value, CultureInfo.InvariantCulture) >= 1, "the button's click did not reach the device");
        Assert.Equal("music_meadow", closed.Groups[3].Value);
        Assert.True(float.Parse(closed.Groups[4].Value, CultureInfo.InvariantCulture) > 0.5f, "the music stream did not play");
        // the limiter sits on the device's mix: it saw the frames go by
        Assert.True(long.Parse(closed.Groups[6].Value, CultureInfo.InvariantCulture) > 0, "the output limiter never ran");
        Assert.DoesNotContain(RaylibAudioBackend.SilentMessage, r.Stdout);
    }

    [Fact]
    public void Window_WithoutAnAudioDevice_RunsSilently_SayingSoInOneLine()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var xvfb = DesktopProcess.FindOnPath("xvfb-run");
        Assert.True(xvfb != null, "xvfb-run is not installed: install the Debian package 'xvfb' (scripts/setup does) to run the window test");
        using var home = new TempFolder();
        // The same dictionary serves the child process and the probe call. A key held with a null
        // value is still found by `TryGetValue`, so it hides the session's variable; only names
        // missing here fall back to the real environment.
        var env = HomeOnly(home.Path);
        // a machine with a sound card or a system-wide ALSA setting has a device even in an empty home
        var machineHasDevice = AudioDeviceProbe.Likely(name => env.TryGetValue(name, out var v) ? v : Environment.GetEnvironmentVariable(name), File.Exists,
            path => File.Exists(path) ? File.ReadAllText(path) : null);

        var r = DesktopProcess.Run(["--frames", "20", "--data-dir", Path.Combine(home.Path, "data")], env, [xvfb!, "-a"], timeoutSeconds: 120);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        // Exactly one of the two messages may appear, once: 1 silent + 0 ready passes, while 0 + 0
        // or 1 + 1 fails. Either is accepted here because the result depends on the machine.
        var said = Lines(r.Stdout, RaylibAudioBackend.SilentMessage).Count + Lines(r.Stdout, RaylibAudioBackend.ReadyMessage).Count;
        Assert.Equal(1, said);
        if (!machineHasDevice)
        {
            Assert.Single(Lines(r.Stdout, RaylibAudioBackend.SilentMessage));
            // the device was not even tried, so the sound library printed nothing
            Assert.DoesNotContain("ALSA", r.Stderr);
        }
    }

    // the test's own home, and no sound server of the session leaking in
    private static Dictionary<string, string?> HomeOnly(string home) => new()
    {
        ["HOME"] = home,
        ["XDG_RUNTIME_DIR"] = null,
        ["PULSE_SERVER"] = null,
        ["ALSA_CONFIG_PATH"] = null,
        ["XDG_DATA_HOME"] = null,
    };

    /// <summary>
    /// Matches `start` anywhere in a line, so text printed before the message does no harm. A line
    /// counts once however often it holds the message.
    /// </summary>
    private static List<string> Lines(string output, string start) =>
        output.Split('\n').Where(l => l.Contains(start, StringComparison.Ordinal)).ToList();
}
