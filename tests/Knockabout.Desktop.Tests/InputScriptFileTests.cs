/*
 * Runs the built program headless on malformed input scripts and checks that each is refused with
 * exit code 2 and one stderr line.
 */
namespace Knockabout.Desktop.Tests;

public class InputScriptFileTests
{
    [Theory]
    [InlineData("0.5 down 0.5 0.5\n1 jump\n", "line 2")]
    [InlineData("# off the window\n0.5 down 1.5 0.5\n", "line 2")]
    [InlineData("NaN up\n", "line 1")]
    [InlineData("0.5 down 0.5 0.5\n0.6 move 0.5\n0.7 up\n", "line 2")]
    public void MalformedScript_ExitsWithCodeTwo_AndOneLineNamingTheFileAndLine(string text, string line)
    {
        using var dir = new TempFolder();
        var script = Path.Combine(dir.Path, "moves.txt");
        File.WriteAllText(script, text);

        var r = DesktopProcess.Run(["--headless", "--frames", "5", "--input-script", script, "--data-dir", Path.Combine(dir.Path, "data")]);

        Assert.True(r.ExitCode == 2, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        var lines = r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("moves.txt, " + line, lines[0]);
        // refused before the game starts: nothing ran
        Assert.Equal("", r.Stdout);
    }
}
