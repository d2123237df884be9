namespace Knockabout.Desktop.Rendering;

/// <summary>What overlays share with the scene renderer: fonts, textures, the pictures drawn on request and the surface size.</summary>
internal sealed class RenderContext
{
    public RenderContext(FontLibrary fonts, TextureCache textures)
    {
        Fonts = fonts;
        Textures = textures;
    }

    public FontLibrary Fonts { get; }

    public TextureCache Textures { get; }

    /// <summary>Pictures of meshes drawn for the game's icon requests, for the UI to show.</summary>
    public RenderedSprites Sprites { get; } = new();

    /// <summary>Width of the drawing surface in pixels this frame.</summary>
    public int Width { get; set; }

    /// <summary>Height of the drawing surface in pixels this frame.</summary>
    public int Height { get; set; }
}
