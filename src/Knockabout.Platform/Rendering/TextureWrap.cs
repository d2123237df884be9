namespace Knockabout.Platform.Rendering;

/// <summary>What a texture shows outside the coordinate range 0–1.</summary>
public enum TextureWrap
{
    /// <summary>The image tiles.</summary>
    Repeat,
    /// <summary>The edge pixels stretch.</summary>
    Clamp,
}
