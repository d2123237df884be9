namespace Knockabout.Desktop.Rendering;

/// <summary>
/// The pictures the icon renderer drew, in the order it drew them, as straight-alpha RGBA rows
/// from the top: the hand-over from the 3D pass to the UI atlas, which takes each one once.
/// </summary>
internal sealed class RenderedSprites
{
    private readonly List<Picture> _all = [];

    /// <summary>Every picture drawn so far.</summary>
    public IReadOnlyList<Picture> All => _all;

    public void Add(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"picture '{name}': {rgba.Length} bytes for {width} × {height}", nameof(rgba));
        }
        _all.Add(new Picture(name, width, height, rgba));
    }

    /// <summary>One drawn picture.</summary>
    public sealed record Picture(string Name, int Width, int Height, byte[] Rgba);
}
