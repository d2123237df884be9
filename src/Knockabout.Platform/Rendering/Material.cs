using System.Numerics;
using Knockabout.Platform.Mathematics;

namespace Knockabout.Platform.Rendering;

/// <summary>
/// How a surface looks: a colour, an optional texture with offset and scale, emission,
/// specular highlights, and the unlit and transparent switches. Materials are assets: a
/// template and its copies share them. Code that changes one renderer's look goes through
/// <see cref="MeshRenderer.Material"/>, which gives that renderer a copy of its own.
/// </summary>
public sealed class Material
{
    /// <summary>A material with the given colour.</summary>
    public Material(Color color)
    {
        Color = color;
    }

    /// <summary>A white material.</summary>
    public Material()
        : this(Color.White)
    {
    }

    /// <summary>A name for logs and debugging.</summary>
    public string Name { get; set; } = "Material";

    /// <summary>The base colour, multiplied with the texture and the vertex colours; alpha is used when <see cref="Transparent"/>.</summary>
    public Color Color { get; set; }

    /// <summary>The main texture, or null for plain colour.</summary>
    public Texture? MainTexture { get; set; }

    /// <summary>Added to the texture coordinates after scaling (scrolls the texture).</summary>
    public Vector2 TextureOffset { get; set; }

    /// <summary>Multiplies the texture coordinates (tiles the texture).</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Light the surface gives off itself, added after lighting (black: none).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Strength of the sun's highlight, 0–1.</summary>
    public float Specular { get; set; } = 0.15f;

    /// <summary>Tightness of the highlight, 0 (broad) to 1 (small and sharp).</summary>
    public float Glossiness { get; set; } = 0.4f;

    /// <summary>Draws the colour as is, without light or shade.</summary>
    public bool Unlit { get; set; }

    /// <summary>Blends by the colour's alpha; drawn after opaque surfaces, far to near.</summary>
    public bool Transparent { get; set; }

    /// <summary>Whether scene fog fades the surface with distance (default true).</summary>
    public bool Fog { get; set; } = true;

    /// <summary>A copy with the same values; the texture is shared.</summary>
    public Material Clone() => (Material)MemberwiseClone();

    /// <inheritdoc />
    public override string ToString() => $"Material '{Name}' {Color.ToHex()}";
}
