namespace Knockabout.Game.Ads;

/// <summary>The social SDK of this run.</summary>
/// <remarks>Each <see cref="GameHost"/> sets it to its own stand-in when it is made.</remarks>
public static class SocialSdk
{
    /// <summary>The social SDK of the current run, or null outside a run.</summary>
    public static ISocialSdk? Current { get; set; }
}
