namespace Knockabout.Game.Ads;

/// <summary>The attribution SDK of this run.</summary>
/// <remarks>Each <see cref="GameHost"/> sets it to its own stand-in when it is made.</remarks>
public static class AttributionSdk
{
    /// <summary>The attribution SDK of the current run, or null outside a run.</summary>
    public static IAttributionSdk? Current { get; set; }
}
