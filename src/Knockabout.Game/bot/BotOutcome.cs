namespace Knockabout.Game.Bot;

/// <summary>How one level the bot played ended.</summary>
public enum BotOutcome
{
    /// <summary>The level was won.</summary>
    Won,

    /// <summary>The level was lost (the player died or fell).</summary>
    Lost,

    /// <summary>The level went on past the bot's patience without ending; the run stops there.</summary>
    Stuck,
}
