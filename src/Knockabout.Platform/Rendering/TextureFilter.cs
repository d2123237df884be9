namespace Knockabout.Platform.Rendering;

/// <summary>How a texture is sampled between its pixels.</summary>
public enum TextureFilter
{
    /// <summary>The nearest pixel (crisp pixel art).</summary>
    Point,
    /// <summary>A blend of the four nearest pixels.</summary>
    Bilinear,
    /// <summary>Bilinear with blended mipmap levels: smooth at any distance.</summary>
    Trilinear,
}
