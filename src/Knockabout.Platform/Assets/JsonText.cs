using System.Text.Json;

namespace Knockabout.Platform.Assets;

/// <summary>
/// A check for content readers: JSON lets text be escaped as half of a surrogate pair
/// (<c>"\ud800"</c>), which parses but throws when read as a string. A reader calls
/// <see cref="FindUnreadable"/> once on a parsed document, so such a file fails with an error
/// naming the field instead of an exception from deep inside the reader.
/// </summary>
public static class JsonText
{
    /// <summary>
    /// The path ("stages[0].name"; "" for the root) of the first text value that cannot be read
    /// as a string, or of the object one of whose property names cannot; null when all can.
    /// </summary>
    public static string? FindUnreadable(JsonElement element) => Find(element, "");

    private static string? Find(JsonElement e, string path)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    string name;
                    try
                    {
                        name = p.Name;
                    }
                    catch (InvalidOperationException)
                    {
                        return path;
                    }
                    if (Find(p.Value, path.Length == 0 ? name : $"{path}.{name}") is { } found)
                    {
                        return found;
                    }
                }
                return null;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    if (Find(item, $"{path}[{i++}]") is { } found)
                    {
                        return found;
                    }
                }
                return null;
            case JsonValueKind.String:
                try
                {
                    _ = e.GetString();
                    return null;
                }
                catch (InvalidOperationException)
                {
                    return path;
                }
            default:
                return null;
        }
    }
}
