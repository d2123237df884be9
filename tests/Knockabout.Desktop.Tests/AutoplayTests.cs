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

    [GeneratedRegex(@"^State hash: ([0-9a-f]{16}) \((\d+) samples")]
    private static partial Regex HashLine();

    // The fingerprint of `--headless --autoplay --seconds 30 --seed 3`: the first level fought,
    // its zipline, reward screen and the start of the second. Anything that changes what the game
    // simulates changes it, on purpose or not; when the change is meant, run that command and put
    // the "State hash" it prints here.
    private const string GoldenHash = "06372f034c9ed4b6";

    private static (string Hash, int Samples, string Dump) SeededRun(int seconds, int seed)
    {
        using var dir = new TempFolder();
        var dump = Path.Combine(dir.Path, "state.json");
        var r = DesktopProcess.Run(["--headless", "--autoplay", "--seconds", seconds.ToString(), "--data-dir", dir.Path, "--seed", seed.ToString(), "--dump-state", dump]);
        Assert.True(File.Exists(dump), r.Stdout + r.Stderr);
        var m = r.Stdout.Split('\n').Select(l => HashLine().Match(l.Trim())).FirstOrDefault(x => x.Success);
        Assert.True(m != null, "no state hash line in:\n" + r.Stdout);
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal(m.Groups[1].Value, state.RootElement.GetProperty("stateHash").GetString());
        return (m.Groups[1].Value, int.Parse(m.Groups[2].Value), state.RootElement.GetProperty("playerPosition").GetRawText() + state.RootElement.GetProperty("softCurrency").GetRawText());
    }

    [Fact]
    public void SeededHeadlessRuns_Repeat_BodyForBody()
    {
        var first = SeededRun(20, 5);
        var second = SeededRun(20, 5);
        Assert.Equal(first, second);
        // a second sample every half second of 20 s, and another seed plays another game
        Assert.True(first.Samples >= 40, first.Samples.ToString());
        Assert.NotEqual(first.Hash, SeededRun(20, 6).Hash);
    }

    [Fact]
    public void SeededHeadlessRun_MatchesItsGoldenHash()
    {
        var run = SeededRun(30, 3);
        Assert.True(run.Hash == GoldenHash,
            $"the seeded 30 s run now hashes to {run.Hash}, not {GoldenHash}: if the game was meant to simulate differently, put the new hash in {nameof(GoldenHash)}; if not, something made runs drift");
    }

    [Fact]
    public void ShortSoak_HoldsEveryCheck()
    {
        // the long run is the README's soak command (200 levels); this one plays 40, the first 5 (one
        // per environment, each with its music made) as warm-up, so the random levels come round again
        using var dir = new TempFolder();
        var r = DesktopProcess.Run(["--headless", "--autoplay", "--levels", "40", "--soak", "--soak-warmup", "5", "--data-dir", dir.Path, "--seed", "1"], timeoutSeconds: 600);
        var soak = r.Stdout.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.StartsWith("soak: ", StringComparison.Ordinal));
        Assert.True(soak != null, r.Stdout + r.Stderr);
        Assert.Contains("level loads, warm-up 5", soak);
        var seenAgain = Regex.Match(soak, @"(\d+) loads of a level seen before");
        Assert.True(seenAgain.Success && int.Parse(seenAgain.Groups[1].Value) >= 10, soak);
        Assert.EndsWith("every check held", soak);
        Assert.DoesNotContain("errors logged", r.Stdout);
        Assert.Equal(0, r.ExitCode);
    }
}
