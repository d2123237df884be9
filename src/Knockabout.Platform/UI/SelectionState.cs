namespace Knockabout.Platform.UI;

/// <summary>The visual state of a <see cref="Selectable"/>.</summary>
public enum SelectionState
{
    /// <summary>Usable, the pointer elsewhere.</summary>
    Normal,

    /// <summary>The pointer is over it.</summary>
    Highlighted,

    /// <summary>Pressed, with the pointer over it.</summary>
    Pressed,

    /// <summary>Not interactable.</summary>
    Disabled,
}
