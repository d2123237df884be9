using Knockabout.Game.Level;
using Knockabout.Platform.Assets;

namespace Knockabout.Game.Enemies;

/// <summary>Reads the small optional files of coins, boxes and the gold enemy's finale.</summary>
internal static class PickupContent
{

    /// <summary>The file <paramref name="path"/> under <paramref name="contentRoot"/>, or null when there is none.</summary>
    /// <exception cref="AssetLoadException">The file is not valid JSON.</exception>
    public static ContentReader? Read(string contentRoot, string path)
    {
        var file = new AssetReference(path);
        var full = Path.Combine(contentRoot, file.Id);
        if (!File.Exists(full))
        {
            return null;
        }
        return ContentReader.Load(contentRoot, file.Id);
    }

    /// <summary>A list of physics layers (0 to 31) as a mask; <paramref name="fallback"/> when the file or the field is absent.</summary>
    /// <exception cref="AssetLoadException">The field is not a list of layers.</exception>
    public static int LayerMask(ContentReader? r, string field, int fallback)
    {
        if (r is not { } reader || !reader.Has(field))
        {
            return fallback;
        }
        return reader.LayerMask(field);
    }
}
