namespace Knockabout.Game.Audio;

/// <summary>The voices a music loop's lead can have.</summary>
public enum LeadSound
{
    /// <summary>A struck FM bell.</summary>
    Bell,

    /// <summary>A bright pluck, marimba-like.</summary>
    Pluck,

    /// <summary>A soft, rounded tone with a slow attack.</summary>
    Soft,
}
