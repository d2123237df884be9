namespace Knockabout.Platform.Assets;

/// <summary>
/// Names one content file by its path relative to the content root, with forward slashes
/// ("levels/level_001.json"). The path is checked and tidied when the reference is made: rooted
/// paths and ".." steps that would leave the content root are refused, "." steps are dropped and
/// back slashes become forward slashes.
/// </summary>
public readonly record struct AssetReference
{
    private readonly string? _id;

    /// <summary>Makes a reference to <paramref name="id"/>.</summary>
    /// <exception cref="ArgumentException">The path is empty, rooted, or leaves the content root.</exception>
    public AssetReference(string id)
    {
        _id = Normalize(id, out var error) ?? throw new ArgumentException(error, nameof(id));
    }

    /// <summary>The path relative to the content root, with forward slashes; empty for <c>default</c>.</summary>
    public string Id => _id ?? "";

    /// <summary>False for <c>default(AssetReference)</c>, which names nothing.</summary>
    public bool IsValid => _id != null;

    /// <summary>Makes a reference, or returns false with the reason when <paramref name="id"/> is not a valid content path.</summary>
    public static bool TryCreate(string? id, out AssetReference reference, out string? error)
    {
        var normalized = Normalize(id, out error);
        reference = normalized == null ? default : new AssetReference(normalized);
        return normalized != null;
    }

    /// <inheritdoc />
    public override string ToString() => Id;

    private static string? Normalize(string? id, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(id))
        {
            error = "An asset reference needs a path relative to the content root";
            return null;
        }
        var path = id.Replace('\\', '/');
        // Checked by hand as well: on Linux "C:/x" is not rooted for Path, but it is on Windows.
        if (path.StartsWith('/') || (path.Length >= 2 && path[1] == ':') || Path.IsPathRooted(path))
        {
            error = $"Asset reference '{id}' is a rooted path; it must be relative to the content root";
            return null;
        }
        var parts = new List<string>();
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0 || part == ".")
            {
                continue;
            }
            if (part == "..")
            {
                if (parts.Count == 0)
                {
                    error = $"Asset reference '{id}' leaves the content root";
                    return null;
                }
                parts.RemoveAt(parts.Count - 1);
                continue;
            }
            parts.Add(part);
        }
        if (parts.Count == 0)
        {
            error = $"Asset reference '{id}' names the content root itself, not a file in it";
            return null;
        }
        return string.Join('/', parts);
    }
}
