using Knockabout.Platform.Mathematics;

namespace Knockabout.Platform.UI;

/// <summary>The tints of a <see cref="Selectable"/> per state, multiplied into its target graphic's colour.</summary>
/// <param name="NormalColor">Tint when usable and not pointed at.</param>
/// <param name="HighlightedColor">Tint while the pointer is over it.</param>
/// <param name="PressedColor">Tint while pressed.</param>
/// <param name="DisabledColor">Tint when not interactable.</param>
/// <param name="ColorMultiplier">Factor applied to every tint.</param>
/// <param name="FadeDuration">Seconds of unscaled time a change of tint takes.</param>
public readonly record struct ColorBlock(
    Color NormalColor,
    Color HighlightedColor,
    Color PressedColor,
    Color DisabledColor,
    float ColorMultiplier = 1f,
    float FadeDuration = 0.1f)
{
    /// <summary>White normally, slightly darker when pointed at, darker when pressed, dark and half transparent when disabled.</summary>
    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    /// <summary>The tint of a state, multiplier applied.</summary>
    public Color ColorOf(SelectionState state)
    {
        var c = state switch
        {
            SelectionState.Highlighted => HighlightedColor,
            SelectionState.Pressed => PressedColor,
            SelectionState.Disabled => DisabledColor,
            _ => NormalColor,
        };
        return new Color(c.R * ColorMultiplier, c.G * ColorMultiplier, c.B * ColorMultiplier, c.A * ColorMultiplier);
    }
}
