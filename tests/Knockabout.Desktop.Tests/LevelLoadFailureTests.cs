namespace Knockabout.Desktop.Tests;

/// <summary>The program on a copy of its content with one level file broken.</summary>
public class LevelLoadFailureTests
{
    [Theory]
    // no limit: a headless run keeps real-time pace until something ends it
    [InlineData("level_001", false, new[] { "--headless" })]
    // the bot wins the first level, then the second does not load
    [InlineData("level_002", false, new[] { "--headless", "--autoplay", "--levels", "3", "--seed", "1" })]
    [InlineData("level_001", true, new[] { "--autoplay" })]
    public void BrokenLevelFile_EndsTheRunWithCodeOne_AndTheError(string level, bool window, string[] args)
    {
        string[]? wrapper = null;
        if (window)
        {
            if (!OperatingSystem.IsLinux())
            {
                return;
            }
            var xvfb = DesktopProcess.FindOnPath("xvfb-run");
            Assert.True(xvfb != null, "xvfb-run is not installed: install the Debian package 'xvfb' (scripts/setup does) to run the window test");
            // the run ends within a second; the virtual server's reset when its last client leaves
            // can then signal xvfb-run during its clean-up, which makes it exit 5 and leave the server
            wrapper = [xvfb!, "-a", "-s", "-screen 0 1280x1024x24 -noreset"];
        }
        using var dir = new TempFolder();
        var program = Path.Combine(dir.Path, "program");
        var content = DesktopProcess.CopyProgramTo(program);
        File.WriteAllText(Path.Combine(content, "levels", level + ".json"), """{ "name": "Broken", "stages": [ """);

        var r = DesktopProcess.Run([.. args, "--data-dir", Path.Combine(dir.Path, "data")], wrapper: wrapper, timeoutSeconds: 90, programFolder: program);

        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        Assert.Contains($"levels/{level}.json", r.Stderr);
        if (level == "level_002")
        {
            Assert.Contains("won 1/1", r.Stdout);
        }
    }
}
