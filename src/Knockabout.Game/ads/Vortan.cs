namespace Knockabout.Game.Ads;

/// <summary>
/// Constants and the logging hook of the publisher-side code.
/// </summary>
/// <remarks>
/// The game's shared types (<c>EventName</c>, <c>GameState</c>) live in the namespace
/// <c>Vortan</c>, so this class cannot share that name in the same place without hiding it:
/// it lives here, and code outside <c>Knockabout.Game.Ads</c> names it
/// <c>Knockabout.Game.Ads.Vortan</c>.
/// </remarks>
public static class Vortan
{
    /// <summary>Version of the publisher-side code.</summary>
    public const string Version = "1.4.2";

    /// <summary>The value of a setting that turns its feature off ("skip").</summary>
    public const string SkipTag = "skip";

    /// <summary>The publisher-side logging hook; it does nothing.</summary>
    public static void WriteLogMessage(string message)
    {
    }
}
