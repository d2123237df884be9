namespace Knockabout.Platform.Input;

/// <summary>
/// Buttons of a gamepad, named by where they sit rather than by what a maker prints on them:
/// the four face buttons on the right, the four directions of the d-pad, the shoulders, and the
/// two small buttons in the middle.
/// </summary>
public enum GamepadButton
{
    /// <summary>No button.</summary>
    None = 0,

    /// <summary>The lower face button (confirm on most pads).</summary>
    FaceDown,

    /// <summary>The right face button (back on most pads).</summary>
    FaceRight,

    /// <summary>The left face button.</summary>
    FaceLeft,

    /// <summary>The upper face button.</summary>
    FaceUp,

    /// <summary>D-pad up.</summary>
    DpadUp,

    /// <summary>D-pad down.</summary>
    DpadDown,

    /// <summary>D-pad left.</summary>
    DpadLeft,

    /// <summary>D-pad right.</summary>
    DpadRight,

    /// <summary>The left shoulder button.</summary>
    LeftShoulder,

    /// <summary>The right shoulder button.</summary>
    RightShoulder,

    /// <summary>The right one of the two middle buttons (start, menu).</summary>
    Start,

    /// <summary>The left one of the two middle buttons (back, select, view).</summary>
    Back,
}
