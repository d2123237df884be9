using Knockabout.Game;
using Knockabout.Game.Bot;

namespace Knockabout.Desktop;

/// <summary>Prints the autoplay bot's line for every level it leaves, and the summary at the end of the run.</summary>
internal sealed class BotTable : IDisposable
{
    private readonly AutoplayBot? _bot;

    public BotTable(GameHost host)
    {
        _bot = host.Bot;
        if (_bot != null)
        {
            _bot.LevelEnded += Print;
        }
    }

    /// <summary>The summary line, once at least one level has been played.</summary>
    public void PrintSummary()
    {
        if (_bot is { Results.Count: > 0 })
        {
            Console.WriteLine(BotLevelResult.Summary(_bot.Results));
        }
    }

    public void Dispose()
    {
        if (_bot != null)
        {
            _bot.LevelEnded -= Print;
        }
    }

    private static void Print(BotLevelResult result) => Console.WriteLine(result.Format());
}
