namespace Knockabout.Platform;

/// <summary>How the game's window sits on the desktop.</summary>
public enum WindowMode
{
    /// <summary>A normal window with a frame, sized by the player.</summary>
    Windowed,

    /// <summary>A frameless window covering the whole monitor (the desktop's resolution kept).</summary>
    Borderless,

    /// <summary>The monitor given over to the game.</summary>
    Fullscreen,
}
