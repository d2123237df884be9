/*
 * Starts the desktop program in a virtual X display, presses F11 by script and checks the
 * screenshot's size and the saved window mode.
 */
namespace Knockabout.Desktop.Tests;

public class WindowModeTests
{
    [Fact]
    public void F11_TakesTheWholeMonitor_AndTheChoiceIsSaved_UnderXvfb()
    {
        // On other systems the test returns early and counts as passed.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var xvfb = DesktopProcess.FindOnPath("xvfb-run");
        Assert.True(xvfb != null, "xvfb-run is not installed: install the Debian package 'xvfb' (scripts/setup does) to run the window test");
        using var data = new TempFolder();
        var script = Path.Combine(data.Path, "f11.txt");
        File.WriteAllText(script, "1 key F11\n");
        var shot = Path.Combine(data.Path, "full.png");

        // The key comes at 1 s of a 2.5 s run, which leaves time for the switch. The virtual
        // monitor is 1024 × 768, so a screenshot of that size shows the window filled it.
        var r = DesktopProcess.Run(["--seconds", "2.5", "--input-script", script, "--screenshot", shot, "--data-dir", data.Path],
            wrapper: [xvfb!, "-a", "-s", "-screen 0 1024x768x24"], timeoutSeconds: 120);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        var png = PngImage.Read(shot);
        Assert.Equal((1024, 768), (png.Width, png.Height));
        Assert.Contains("\"desktop.windowMode\":{\"s\":\"Fullscreen\"}", File.ReadAllText(Path.Combine(data.Path, "prefs.json")));
    }
}
