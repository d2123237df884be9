namespace Knockabout.Platform.UI;

/// <summary>Which axes a <see cref="Joystick"/> reports.</summary>
public enum AxisOptions
{
    /// <summary>Both axes.</summary>
    Both,

    /// <summary>Only x; <see cref="Joystick.Vertical"/> stays 0.</summary>
    Horizontal,

    /// <summary>Only y; <see cref="Joystick.Horizontal"/> stays 0.</summary>
    Vertical,
}
