namespace Knockabout.Game.Enemies;

/// <summary>The four kinds of enemy a stage drops in; the values are fixed (content and stages count on them).</summary>
public enum EnemyType
{
    /// <summary>The standard brawler: repeated hits at close range.</summary>
    Red = 0,

    /// <summary>The big, heavy one: a slow area slam that shakes the camera.</summary>
    Purple = 1,

    /// <summary>The slim shooter: bullets from the "Bullets" pool.</summary>
    Pink = 2,

    /// <summary>The helmeted bomber: bombs from the "Bombs" pool.</summary>
    Green = 3,
}
