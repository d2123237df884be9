namespace Knockabout.Platform.UI;

/// <summary>The nine-slice border of a sprite: how far in from each edge, in sprite pixels, the corners reach.</summary>
public readonly record struct SpriteBorder(float Left, float Top, float Right, float Bottom)
{
    /// <summary>No border (the sprite stretches as a whole).</summary>
    public static readonly SpriteBorder None = default;

    /// <summary>The same border on all four sides.</summary>
    public static SpriteBorder All(float pixels) => new(pixels, pixels, pixels, pixels);

    /// <summary>True when every side is zero.</summary>
    public bool IsEmpty => Left == 0f && Top == 0f && Right == 0f && Bottom == 0f;

    /// <summary>Each side multiplied by <paramref name="factor"/>.</summary>
    public SpriteBorder Scaled(float factor) => new(Left * factor, Top * factor, Right * factor, Bottom * factor);
}
