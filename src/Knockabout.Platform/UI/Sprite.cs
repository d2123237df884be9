using System.Numerics;
using Knockabout.Platform.Rendering;

namespace Knockabout.Platform.UI;

/// <summary>
/// A picture an <see cref="Image"/> draws: a texture file (path relative to the content folder),
/// one of the procedural sprites the renderer makes itself, or a picture the renderer draws of a
/// mesh on request (<see cref="IconRequests"/>). Sprites are immutable and may be shared by any
/// number of images; only a rendered sprite's <see cref="IsAvailable"/> changes, once, when its
/// picture has been drawn.
/// </summary>
/// <remarks>
/// The procedural sprites, each 64 × 64 pixels and white (tinted by the image colour):
/// <c>ui/white</c> a plain square; <c>ui/rounded</c> a square with 16-pixel rounded corners
/// (border 16 on every side, so it slices cleanly); <c>ui/circle</c> a filled disc;
/// <c>ui/ring</c> a ring 8 pixels thick.
/// </remarks>
public sealed class Sprite
{
    /// <summary>Canvas units one sprite pixel covers at <see cref="PixelsPerUnit"/> 100.</summary>
    public const float ReferencePixelsPerUnit = 100f;

    /// <summary>Name of the procedural plain white square.</summary>
    public const string WhiteName = "ui/white";

    /// <summary>Name of the procedural rounded square.</summary>
    public const string RoundedName = "ui/rounded";

    /// <summary>Name of the procedural disc.</summary>
    public const string CircleName = "ui/circle";

    /// <summary>Name of the procedural ring.</summary>
    public const string RingName = "ui/ring";

    private readonly IconRequests.Slot? _slot;

    /// <summary>Creates a sprite of a texture path or a procedural sprite name.</summary>
    /// <exception cref="ArgumentException">The path is empty.</exception>
    public Sprite(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            throw new ArgumentException("a sprite needs a texture path or a procedural sprite name", nameof(path));
        }
        Path = path;
    }

    // a rendered sprite: made by IconRequests only, which keeps its slot
    internal Sprite(string name, IconRequests.Slot slot)
        : this(name)
    {
        _slot = slot;
    }

    /// <summary>The plain white square.</summary>
    public static Sprite White { get; } = new(WhiteName) { Size = new Vector2(64f) };

    /// <summary>The rounded square, sliced with a 16-pixel border.</summary>
    public static Sprite Rounded { get; } = new(RoundedName) { Size = new Vector2(64f), Border = SpriteBorder.All(16f) };

    /// <summary>The disc.</summary>
    public static Sprite Circle { get; } = new(CircleName) { Size = new Vector2(64f) };

    /// <summary>The ring.</summary>
    public static Sprite Ring { get; } = new(RingName) { Size = new Vector2(64f) };

    /// <summary>Texture path relative to the content folder, a procedural sprite name, or a rendered picture's name.</summary>
    public string Path { get; }

    /// <summary>The nine-slice border in sprite pixels (used by <see cref="ImageType.Sliced"/>).</summary>
    public SpriteBorder Border { get; init; }

    /// <summary>Sprite pixels per world unit (100 by default); with 100 one sprite pixel is one canvas unit.</summary>
    public float PixelsPerUnit { get; init; } = ReferencePixelsPerUnit;

    /// <summary>The sprite's size in pixels when known (zero when not), for <see cref="Image.PreserveAspect"/>.</summary>
    public Vector2 Size { get; init; }

    /// <summary>True for the renderer's procedural sprites.</summary>
    public bool IsBuiltIn => Path is WhiteName or RoundedName or CircleName or RingName;

    /// <summary>True for a picture the renderer draws of a mesh (from <see cref="IconRequests.Request"/>), looked up by name rather than loaded from a file.</summary>
    public bool IsRendered => _slot != null;

    /// <summary>
    /// Whether the sprite can be drawn now: a rendered sprite only once the renderer has drawn its
    /// picture (never in a run without a renderer), files and procedural sprites always.
    /// </summary>
    public bool IsAvailable => _slot?.Fulfilled ?? true;

    /// <summary>Width over height, or 0 when the size is not known.</summary>
    public float Aspect => Size.X > 0f && Size.Y > 0f ? Size.X / Size.Y : 0f;

    /// <summary>The nine-slice border in canvas units (<see cref="Border"/> × 100 / <see cref="PixelsPerUnit"/>).</summary>
    public SpriteBorder BorderInCanvasUnits => Border.Scaled(PixelsPerUnit > 0f ? ReferencePixelsPerUnit / PixelsPerUnit : 1f);

    /// <inheritdoc />
    public override string ToString() => $"Sprite '{Path}'";
}
