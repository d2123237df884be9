using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Knockabout.Desktop.Tests;

/// <summary>The real program, headless, played by its own bot.</summary>
public partial class AutoplayTests
{
    [GeneratedRegex(@"^level +(\d+) +(Won|Lost|Stuck) +coins +(\d+) +time +([\d.]+) s")]
    private static partial Regex LevelLine();

    [GeneratedRegex(@"(\d+) errors logged")]
    private static partial Regex ErrorsLogged();

    [Fact]
    public void Bot_WinsTheThreeTutorialLevelsAndTheFirstStartingLevel_InARow()
    {
        using var dir = new TempFolder();
        var clock = Stopwatch.StartNew();
        var r = DesktopProcess.Run(["--headless", "--autoplay", "--levels", "4", "--data-dir", dir.Path, "--seed", "1"], timeoutSeconds: 120);
        var wall = clock.Elapsed.TotalSeconds;

        var lines = r.Stdout.Split('\n').Select(l => l.Trim()).ToList();
        var levels = lines.Select(l => LevelLine().Match(l)).Where(m => m.Success).ToList();
        Assert.True(levels.Count == 4, $"expected four level lines in:\n{r.Stdout}\n{r.Stderr}");
        for (var i = 0; i < 4; i++)
        {
            var m = levels[i];
            Assert.Equal((i + 1).ToString(), m.Groups[1].Value);
            Assert.True(m.Groups[2].Value == "Won", $"level {i + 1}: {lines.First(l => LevelLine().IsMatch(l) && l.Contains($"level  {i + 1} "))}");
            // every level pays at least its kills: two or three enemies of 100
            Assert.True(int.Parse(m.Groups[3].Value) >= 200, m.Value);
            // the levels take game time, and no level drags on
            Assert.InRange(double.Parse(m.Groups[4].Value, System.Globalization.CultureInfo.InvariantCulture), 3.0, 120.0);
        }
        Assert.Contains(lines, l => l.StartsWith("won 4/4  coins ", StringComparison.Ordinal));

        // the bot pressed the next-level button three times; the fourth level's it left alone
        using var save = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir.Path, "SaveData.json")));
        Assert.Equal(3, save.RootElement.GetProperty("overallLevel").GetInt32());

        // the exit code follows the run's error count, as for any headless run
        var errors = ErrorsLogged().Match(r.Stdout) is { Success: true } e ? int.Parse(e.Groups[1].Value) : 0;
        Assert.Equal(errors > 0 ? 1 : 0, r.ExitCode);
        Console.WriteLine($"autoplay of 4 levels: {wall:0.0} s wall, {errors} errors logged");
    }

    [Fact]
    public void SeededHeadlessRuns_Repeat()
    {
        // the same seed and the same bot: the player stands in the same spot 20 s in
        string Run()
        {
            using var dir = new TempFolder();
            var dump = Path.Combine(dir.Path, "state.json");
            var r = DesktopProcess.Run(["--headless", "--autoplay", "--seconds", "20", "--data-dir", dir.Path, "--seed", "3", "--dump-state", dump]);
            Assert.True(File.Exists(dump), r.Stdout + r.Stderr);
            using var state = JsonDocument.Parse(File.ReadAllText(dump));
            return state.RootElement.GetProperty("playerPosition").GetRawText() + state.RootElement.GetProperty("softCurrency").GetRawText();
        }

        Assert.Equal(Run(), Run());
    }
}
