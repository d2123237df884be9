/*
 * Covers what the program does on a machine without a display. The decision itself is tested
 * in-process through DisplayCheck.HasDisplay with a made-up environment; the other tests start the
 * real program with both display variables removed. A windowed run must then stop with one clear
 * message, while a headless run must play, print its summary and write its state dump.
 */
namespace Knockabout.Desktop.Tests;

public class DisplayTests
{
    /// <summary>
    /// Either variable is enough, and an empty value counts the same as an unset one.
    /// </summary>
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "", false)]
    [InlineData(":99", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void HasDisplay_NeedsXOrWayland_OnLinux(string? display, string? wayland, bool expected)
    {
        if (!OperatingSystem.IsLinux())
        {
            // Off Linux the answer is true even when the lookup finds nothing.
            Assert.True(DisplayCheck.HasDisplay(_ => null));
            return;
        }
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };

        // The lookup is passed in as a function, so the test never touches the environment
        // variables shared by the whole test process.
        Assert.Equal(expected, DisplayCheck.HasDisplay(name => env.GetValueOrDefault(name)));
    }

    [Fact]
    public void Window_SaysThereIsNoDisplayInOneLine_AndExitsWithoutOpening()
    {
        if (!OperatingSystem.IsLinux())
        {
            return; // a display is always there elsewhere
        }
        using var data = new TempFolder();

        // The null values remove the variables from the child, so the outcome is the same on a
        // developer's desktop as on a server without a screen.
        var r = DesktopProcess.Run(["--data-dir", data.Path, "--frames", "5"], new Dictionary<string, string?>
        {
            ["DISPLAY"] = null,
            ["WAYLAND_DISPLAY"] = null,
        });

        Assert.Equal(1, r.ExitCode);
        Assert.Equal(DisplayCheck.NoDisplayMessage, r.Stderr.TrimEnd('\n', '\r'));
        Assert.Contains("--headless", DisplayCheck.NoDisplayMessage);
        Assert.Contains("xvfb-run -a", DisplayCheck.NoDisplayMessage);
        // "   at " is how .NET begins a stack trace line, so this rules out an unhandled exception
        // behind the message.
        Assert.DoesNotContain("   at ", r.Stderr + r.Stdout);
        // the window was never asked for: no game started, so nothing was logged
        Assert.Equal("", r.Stdout);
    }

    [Fact]
    public void Headless_RunsWithoutADisplay_AndPrintsASummary()
    {
        using var data = new TempFolder();

        var dump = System.IO.Path.Combine(data.Path, "state.json");
        var r = DesktopProcess.Run(["--headless", "--frames", "90", "--data-dir", data.Path, "--dump-state", dump], new Dictionary<string, string?>
        {
            ["DISPLAY"] = null,
            ["WAYLAND_DISPLAY"] = null,
        });

        Assert.True(r.ExitCode == 0, r.Stderr + r.Stdout);
        // Log lines may come first; the summary is the last line that is not empty.
        var summary = r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        // Headless time advances by a fixed 1/60 s per frame: 90 frames make 1.50 s, however long
        // the run really takes.
        Assert.StartsWith("Headless run: 90 frames, 1.50 s of game time", summary);
        Assert.Matches(@", \d+ objects$", summary);
        Assert.True(File.Exists(Path.Combine(data.Path, "knockabout.log")));
        using var state = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dump));
        foreach (var key in new[] { "gameState", "overallLevel", "softCurrency", "levelName" })
        {
            Assert.True(state.RootElement.TryGetProperty(key, out _), $"the dump has no '{key}'");
        }
        // The 3 is a number of decimal places, which absorbs rounding in the summed time.
        Assert.Equal(1.5, state.RootElement.GetProperty("gameSeconds").GetDouble(), 3);
    }

    [Fact]
    public void HeadlessGame_LoadsTheFirstLevel_AndDumpsItsName()
    {
        using var data = new TempFolder();
        var dump = System.IO.Path.Combine(data.Path, "state.json");

        var r = DesktopProcess.Run(["--headless", "--seconds", "2", "--data-dir", data.Path, "--dump-state", dump], new Dictionary<string, string?>
        {
            ["DISPLAY"] = null,
            ["WAYLAND_DISPLAY"] = null,
        });

        Assert.True(r.ExitCode == 0, r.Stderr + r.Stdout);
        Assert.Contains("Game scene loaded in ", r.Stdout);
        Assert.Contains("Environment [meadow] loaded in ", r.Stdout);
        using var state = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dump));
        // The level's name counts from 1 while overallLevel counts from 0, so a new data folder
        // gives "Level 1" and 0.
        Assert.Equal("Level 1", state.RootElement.GetProperty("levelName").GetString());
        Assert.Equal(0, state.RootElement.GetProperty("overallLevel").GetInt32());
    }
}
