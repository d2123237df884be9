/*
 * Pins the exact text of the bot's report: one table line per level played and a summary over a
 * run.
 */
using Knockabout.Game.Bot;

namespace Knockabout.Game.Tests.Bot;

public class BotLevelResultTests
{
    /// <summary>
    /// Level is padded to two characters, the others to five, and seconds are rounded to one
    /// decimal, so 8.96 becomes 9.0. The note's brackets appear only when there is a note.
    /// </summary>
    [Theory]
    [InlineData(3, BotOutcome.Won, 140, 41.24, "", "level  3  Won   coins   140  time  41.2 s")]
    [InlineData(12, BotOutcome.Lost, 0, 8.96, "", "level 12  Lost  coins     0  time   9.0 s")]
    [InlineData(7, BotOutcome.Stuck, 1730, 300, "stage 3 of 3", "level  7  Stuck coins  1730  time 300.0 s  (stage 3 of 3)")]
    public void Format_WritesOneAlignedTableLine(int level, BotOutcome outcome, double coins, double seconds, string note, string expected) =>
        Assert.Equal(expected, new BotLevelResult(level, outcome, coins, seconds, note).Format());

    [Fact]
    public void Summary_CountsTheWonLevels_AndAddsCoinsAndTime()
    {
        // Level 2 appears twice and counts as two results. The times add up to 41.05, shown as
        // 41.1.
        BotLevelResult[] results =
        [
            new(1, BotOutcome.Won, 200, 11.7),
            new(2, BotOutcome.Lost, 100, 20.05),
            new(2, BotOutcome.Won, 200, 9.3),
        ];
        Assert.Equal("won 2/3  coins 500  time 41.1 s", BotLevelResult.Summary(results));
        Assert.Equal("won 0/0  coins 0  time 0.0 s", BotLevelResult.Summary([]));
    }
}
