namespace Knockabout.Platform.UI;

/// <summary>A direction of keyboard or gamepad navigation between controls, as seen on screen.</summary>
public enum NavigationDirection
{
    /// <summary>Towards the top of the screen.</summary>
    Up,

    /// <summary>Towards the bottom of the screen.</summary>
    Down,

    /// <summary>Towards the left edge.</summary>
    Left,

    /// <summary>Towards the right edge.</summary>
    Right,
}
