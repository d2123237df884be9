using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.UI;

namespace Knockabout.Platform.Rendering;

/// <summary>
/// An ask for a square picture of one mesh, drawn off-screen by the renderer into a sprite of
/// its own name: the mesh with its material, turned by <see cref="ViewRotation"/>, lit by a soft
/// key light and framed tightly, with <see cref="Padding"/> left empty around it. Register it
/// with <see cref="IconRequests.Request"/>.
/// </summary>
/// <remarks>
/// The picture is seen as by a camera looking along +Z with +Y up (world +X to the right), with
/// no perspective: the mesh is first turned by <see cref="ViewRotation"/>, then the camera is
/// placed in front of it and sized to the turned mesh's outline. So a model that runs up its
/// own +Y turned by −45° about Z lies diagonally with its tip at the upper right. The request
/// holds the mesh and the material by reference; the picture is made once, from what they hold
/// when the renderer gets to it.
/// </remarks>
public sealed class IconRequest
{
    private readonly float _padding = 0.04f;

    /// <summary>Smallest picture side in pixels.</summary>
    public const int MinSize = 8;

    /// <summary>Largest picture side in pixels.</summary>
    public const int MaxSize = 1024;

    /// <summary>A request for picture <paramref name="spriteName"/> of <paramref name="mesh"/>.</summary>
    /// <param name="spriteName">The name the picture is found by ("weapon/bat"); not one of the procedural sprite names.</param>
    /// <param name="mesh">What is drawn.</param>
    /// <param name="material">How it looks (colour, texture, emission, specular); fog never applies.</param>
    /// <param name="size">Pixels per side of the square picture, <see cref="MinSize"/> to <see cref="MaxSize"/>.</param>
    /// <param name="viewRotation">The mesh's turn in front of the camera (see the remarks).</param>
    /// <param name="background">Fills the picture behind the mesh; <see cref="Color.Clear"/> leaves it transparent.</param>
    /// <exception cref="ArgumentException">The name is empty or a procedural sprite's, or the rotation is zero.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The size is outside <see cref="MinSize"/> to <see cref="MaxSize"/>.</exception>
    public IconRequest(string spriteName, Mesh mesh, Material material, int size, Quaternion viewRotation, Color background)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(spriteName);
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        if (spriteName is Sprite.WhiteName or Sprite.RoundedName or Sprite.CircleName or Sprite.RingName)
        {
            throw new ArgumentException($"'{spriteName}' is a procedural sprite's name", nameof(spriteName));
        }
        ArgumentOutOfRangeException.ThrowIfLessThan(size, MinSize);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(size, MaxSize);
        if (!(viewRotation.LengthSquared() > 1e-12f))
        {
            throw new ArgumentException($"{viewRotation} is not a rotation", nameof(viewRotation));
        }
        SpriteName = spriteName;
        Mesh = mesh;
        Material = material;
        Size = size;
        ViewRotation = Quaternion.Normalize(viewRotation);
        Background = background;
    }

    /// <summary>The name of the sprite the picture becomes.</summary>
    public string SpriteName { get; }

    /// <summary>The mesh drawn.</summary>
    public Mesh Mesh { get; }

    /// <summary>The material it is drawn with.</summary>
    public Material Material { get; }

    /// <summary>Pixels per side of the square picture.</summary>
    public int Size { get; }

    /// <summary>The mesh's turn in front of the camera (unit length).</summary>
    public Quaternion ViewRotation { get; }

    /// <summary>The colour behind the mesh (alpha 0: transparent).</summary>
    public Color Background { get; }

    /// <summary>Fraction of the picture's side left empty on each side of the mesh's outline (default 0.04, at most 0.4).</summary>
    public float Padding
    {
        get => _padding;
        init => _padding = value is >= 0f and <= 0.4f ? value : throw new ArgumentOutOfRangeException(nameof(Padding), value, "from 0 to 0.4");
    }

    /// <inheritdoc />
    public override string ToString() => $"IconRequest '{SpriteName}' ({Mesh.Name}, {Size} px)";
}
