namespace Knockabout.Game.Ads;

/// <summary>The genre the publisher files the game under.</summary>
public enum GameGenre
{
    /// <summary>Short sessions, one-touch play.</summary>
    Hypercasual = 0,

    /// <summary>Incremental games that progress while idle.</summary>
    Idle = 1,
}
