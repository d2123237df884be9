using Vortan;

namespace Knockabout.Game.Ads;

/// <summary>The attribution SDK of this run.</summary>
/// <remarks>Each <see cref="GameHost"/> sets it to its own stand-in when it is made; it is kept in that game's
/// engine (see <see cref="Knockabout.Platform.Engine.Running"/>), so each game sees its own.</remarks>
public static class AttributionSdk
{
    /// <summary>The attribution SDK of the current run, or null outside a run.</summary>
    public static IAttributionSdk? Current { get => GameSlot<IAttributionSdk>.Value; set => GameSlot<IAttributionSdk>.Value = value; }
}
