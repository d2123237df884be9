namespace Knockabout.Platform.UI;

/// <summary>How a <see cref="Selectable"/> shows its state.</summary>
public enum SelectableTransition
{
    /// <summary>It does not.</summary>
    None,

    /// <summary>It tints its target graphic with the colour of the state (see <see cref="ColorBlock"/>).</summary>
    ColorTint,
}
