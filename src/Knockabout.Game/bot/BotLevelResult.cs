using System.Globalization;

namespace Knockabout.Game.Bot;

/// <summary>One level the bot played: which, how it ended, the coins it earned and its game time.</summary>
/// <param name="Level">The 1-based level number the game showed.</param>
/// <param name="Outcome">Won, lost or stuck.</param>
/// <param name="Coins">Soft currency earned from the level's start until the bot left it.</param>
/// <param name="Seconds">Game seconds from the first touch to the level's end.</param>
/// <param name="Note">What the bot saw when the level did not end well (empty otherwise).</param>
public sealed record BotLevelResult(int Level, BotOutcome Outcome, double Coins, double Seconds, string Note = "")
{
    /// <summary>One table line: <c>level  3  Won   coins   140  time  41.2 s</c>.</summary>
    public string Format() => string.Create(CultureInfo.InvariantCulture,
        $"level {Level,2}  {Outcome,-5} coins {Coins,5:0}  time {Seconds,5:0.0} s") + (Note.Length > 0 ? "  (" + Note + ")" : "");

    /// <summary>The summary line under the table: won of played, the coins and the game time of all levels.</summary>
    public static string Summary(IReadOnlyList<BotLevelResult> results)
    {
        var won = results.Count(r => r.Outcome == BotOutcome.Won);
        return string.Create(CultureInfo.InvariantCulture,
            $"won {won}/{results.Count}  coins {results.Sum(r => r.Coins):0}  time {results.Sum(r => r.Seconds):0.0} s");
    }
}
