namespace Knockabout.Game.Enemies;

/// <summary>The breakable parts of an enemy's body; the values are fixed.</summary>
public enum BodyPartType
{
    /// <summary>The head; breaking it asks for the slow-motion zoom.</summary>
    Head = 0,

    /// <summary>The torso (hip and chest); it never breaks by default.</summary>
    Body = 1,

    /// <summary>The left arm (upper and lower).</summary>
    LeftArm = 2,

    /// <summary>The right arm (upper and lower).</summary>
    RightArm = 3,

    /// <summary>The left leg (upper and lower).</summary>
    LeftLeg = 4,

    /// <summary>The right leg (upper and lower).</summary>
    RightLeg = 5,
}
