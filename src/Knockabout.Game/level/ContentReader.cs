/*
 * Turns parsed JSON into checked values, keeping the location of each object so that a failure can
 * say where it happened. Reading begins at Root, which vets the whole file; Object, OptionalObject
 * and Objects then step down into children, each a new reader with a longer Path. The typed
 * getters mostly go through Get, which settles presence and JSON kind, and then add their own
 * range, length or spelling checks. A getter with a fallback consults Has first, so an absent
 * field gives the fallback while a present but wrong one still throws. Readers hold no mutable
 * state, so fields may be read in whatever order suits the caller.
 */
using System.Numerics;
using System.Text.Json;
using Knockabout.Platform.Assets;
using Knockabout.Platform.Mathematics;

namespace Knockabout.Game.Level;

/// <summary>
/// Reads one object of a level or environment file. Every fault becomes an
/// <see cref="AssetLoadException"/> whose message names the file and the field, for example
/// "levels/level_002.json: stages[1].enemies.red: must be a whole number".
/// </summary>
internal readonly struct ContentReader
{
    /// <summary>The problem of text escaped as half of a surrogate pair.</summary>
    public const string UnreadableText = "holds a name or text that is not valid Unicode (half of a surrogate pair)";

    /// <summary>
    /// A view into the parsed JsonDocument, not a copy: the document must stay undisposed for as
    /// long as this reader or a child of it is in use.
    /// </summary>
    private readonly JsonElement _element;

    private ContentReader(AssetReference file, JsonElement element, string path)
    {
        File = file;
        _element = element;
        Path = path;
    }

    /// <summary>The file being read.</summary>
    public AssetReference File { get; }

    /// <summary>Where this object sits in the file ("" for the root, "stages[0].island" deeper).</summary>
    public string Path { get; }

    /// <summary>The element itself (used as a key for procedural textures).</summary>
    public JsonElement Element => _element;

    public static ContentReader Root(AssetReference file, JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new AssetLoadException(file, $"{file.Id}: the file must hold one JSON object, found {Kind(root)}");
        }
        // Checked before any getter runs, because JsonElement.GetString throws
        // InvalidOperationException on such text, which the getters do not convert into a located
        // error. An empty result stands for the file as a whole.
        if (JsonText.FindUnreadable(root) is { } bad)
        {
            throw new AssetLoadException(file, $"{file.Id}: {(bad.Length == 0 ? "(file)" : bad)}: {UnreadableText}");
        }
        return new ContentReader(file, root, "");
    }

    /// <summary>
    /// Builds the exception without throwing it, so callers write "throw Error(...)", which also
    /// works inside expressions. With Path "stages[1]" and field "island" the message names
    /// "stages[1].island".
    /// </summary>
    public AssetLoadException Error(string field, string problem) => new(File, $"{File.Id}: {Where(field)}: {problem}");

    /// <summary>An error about this object as a whole.</summary>
    public AssetLoadException Error(string problem) => new(File, $"{File.Id}: {(Path.Length == 0 ? "(file)" : Path)}: {problem}");

    /// <summary>Refuses fields this object does not know (a misspelt field would otherwise be ignored).</summary>
    public void OnlyFields(params string[] known)
    {
        // Names are compared exactly, case included, and the first stranger ends the check, so a
        // file with two misspelt fields reports one at a time.
        foreach (var p in _element.EnumerateObject())
        {
            if (Array.IndexOf(known, p.Name) < 0)
            {
                throw Error(p.Name, $"unknown field (known here: {string.Join(", ", known)})");
            }
        }
    }

    /// <summary>
    /// An explicit null counts as absent and so selects the fallback. A value of the wrong kind
    /// counts as present, so it is reported instead of being replaced silently.
    /// </summary>
    public bool Has(string field) => _element.TryGetProperty(field, out var v) && v.ValueKind != JsonValueKind.Null;

    public ContentReader Object(string field) => new(File, Get(field, JsonValueKind.Object, "an object"), Where(field));

    /// <summary>
    /// The null result lets callers chain ?. and ?? down to their defaults, as
    /// SeparatedPartTemplate.Build does with its burst reader.
    /// </summary>
    public ContentReader? OptionalObject(string field) => Has(field) ? Object(field) : null;

    /// <summary>The objects of a list, each read at "field[i]"; the list's length must lie in [min, max].</summary>
    public List<ContentReader> Objects(string field, int min, int max)
    {
        var list = Get(field, JsonValueKind.Array, "a list");
        var count = list.GetArrayLength();
        if (count < min || count > max)
        {
            throw Error(field, min == max ? $"must hold {min} entries, found {count}" : $"must hold {min} to {max} entries, found {count}");
        }
        var result = new List<ContentReader>(count);
        var i = 0;
        foreach (var item in list.EnumerateArray())
        {
            // The index is zero-based, so the second entry of a root list "stages" is "stages[1]".
            // This is already a full path, which is why the exception below is built directly:
            // Error would put Path in front of it again.
            var at = $"{Where(field)}[{i++}]";
            if (item.ValueKind != JsonValueKind.Object)
            {
                throw new AssetLoadException(File, $"{File.Id}: {at}: must be an object, found {Kind(item)}");
            }
            result.Add(new ContentReader(File, item, at));
        }
        return result;
    }

    /// <summary>
    /// Whitespace alone is refused, but trimming serves only that test: accepted text comes back
    /// with its outer spaces intact.
    /// </summary>
    public string String(string field)
    {
        var s = Get(field, JsonValueKind.String, "text").GetString()!;
        return s.Trim().Length > 0 ? s : throw Error(field, "must not be empty");
    }

    public string? OptionalString(string field) => Has(field) ? String(field) : null;

    /// <summary>
    /// Without a fallback the field is required. Both bounds are inclusive, and the fallback is
    /// returned without being checked against them.
    /// </summary>
    public float Float(string field, float? fallback = null, float min = float.NegativeInfinity, float max = float.PositiveInfinity)
    {
        if (fallback is { } f && !Has(field))
        {
            return f;
        }
        var v = Get(field, JsonValueKind.Number, "a number").GetSingle();
        // A number too large for a float, such as 1e50, can be read as infinity, which would pass
        // an open upper bound; the finiteness test stops it.
        if (!float.IsFinite(v) || v < min || v > max)
        {
            throw Error(field, RangeText(min, max, v));
        }
        return v;
    }

    public int Int(string field, int? fallback = null, int min = int.MinValue, int max = int.MaxValue)
    {
        if (fallback is { } f && !Has(field))
        {
            return f;
        }
        // TryGetInt32 fails for fractions such as 2.5 and for values beyond 32 bits such as
        // 3000000000; both get the same message.
        if (!Get(field, JsonValueKind.Number, "a whole number").TryGetInt32(out var v))
        {
            throw Error(field, "must be a whole number");
        }
        if (v < min || v > max)
        {
            throw Error(field, RangeText(min, max, v));
        }
        return v;
    }

    public bool Bool(string field, bool fallback)
    {
        if (!Has(field))
        {
            return fallback;
        }
        // Get accepts a single expected kind, while JSON has separate kinds for true and false, so
        // the value is examined here directly.
        return _element.GetProperty(field).ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Error(field, "must be true or false"),
        };
    }

    public Color Color(string field, Color? fallback = null)
    {
        if (fallback is { } f && !Has(field))
        {
            return f;
        }
        var text = String(field);
        try
        {
            // Written in full because the plain name Color means this struct's own method here.
            return Knockabout.Platform.Mathematics.Color.FromHex(text);
        }
        catch (FormatException e)
        {
            throw Error(field, e.Message);
        }
    }

    /// <summary>
    /// The list is required even when min is 0, and errors name the list, not the entry at fault.
    /// </summary>
    public List<Color> Colors(string field, int min)
    {
        var list = Get(field, JsonValueKind.Array, "a list of colours");
        if (list.GetArrayLength() < min)
        {
            throw Error(field, min == 1 ? "must hold at least one colour" : $"must hold at least {min} colours");
        }
        var result = new List<Color>();
        foreach (var item in list.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String)
            {
                throw Error(field, "must be a list of colours (\"#RRGGBB\")");
            }
            try
            {
                result.Add(Knockabout.Platform.Mathematics.Color.FromHex(item.GetString()!));
            }
            catch (FormatException e)
            {
                throw Error(field, e.Message);
            }
        }
        return result;
    }

    public Vector3 Vector3(string field, Vector3? fallback = null)
    {
        if (fallback is { } f && !Has(field))
        {
            return f;
        }
        var v = Floats(field, 3);
        return new Vector3(v[0], v[1], v[2]);
    }

    public Vector2 Vector2(string field, Vector2? fallback = null)
    {
        if (fallback is { } f && !Has(field))
        {
            return f;
        }
        var v = Floats(field, 2);
        return new Vector2(v[0], v[1]);
    }

    /// <summary>A [low, high] pair with low ≤ high.</summary>
    public Vector2 Range(string field, Vector2 fallback, float min = float.NegativeInfinity)
    {
        // The fallback passes through the checks below too, unlike in Float and Int. Since the
        // order is tested first, comparing only the low end with min covers both numbers.
        var r = Vector2(field, fallback);
        if (r.X > r.Y)
        {
            throw Error(field, $"the first number ({r.X}) must not exceed the second ({r.Y})");
        }
        if (r.X < min)
        {
            throw Error(field, $"must be {min} or more");
        }
        return r;
    }

    /// <summary>A value of <typeparamref name="T"/> written by its name.</summary>
    public T Enum<T>(string field, T fallback) where T : struct, Enum
    {
        if (!Has(field))
        {
            return fallback;
        }
        var text = String(field);
        // Comparing names, not parsing, keeps out numeric text such as "3", which Enum.TryParse
        // would accept.
        foreach (var value in System.Enum.GetValues<T>())
        {
            if (string.Equals(value.ToString(), text, StringComparison.Ordinal))
            {
                return value;
            }
        }
        throw Error(field, $"'{text}' is not one of {string.Join(", ", System.Enum.GetNames<T>())}");
    }

    /// <summary>One of the given names.</summary>
    public string Choice(string field, string? fallback, params string[] names)
    {
        // A null fallback makes the field required; a given fallback is not checked against the
        // names.
        if (fallback != null && !Has(field))
        {
            return fallback;
        }
        var text = String(field);
        return Array.IndexOf(names, text) >= 0 ? text : throw Error(field, $"'{text}' is not one of {string.Join(", ", names)}");
    }

    private float[] Floats(string field, int count)
    {
        var list = Get(field, JsonValueKind.Array, $"a list of {count} numbers");
        if (list.GetArrayLength() != count)
        {
            throw Error(field, $"must be a list of {count} numbers");
        }
        var result = new float[count];
        var i = 0;
        foreach (var n in list.EnumerateArray())
        {
            // The kind must be tested first, since GetSingle throws InvalidOperationException on
            // anything but a number.
            if (n.ValueKind != JsonValueKind.Number || !float.IsFinite(n.GetSingle()))
            {
                throw Error(field, $"must be a list of {count} numbers");
            }
            result[i++] = n.GetSingle();
        }
        return result;
    }

    private JsonElement Get(string field, JsonValueKind kind, string what)
    {
        // Null is treated as missing, in agreement with Has.
        if (!_element.TryGetProperty(field, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            throw Error(field, "missing");
        }
        if (v.ValueKind != kind)
        {
            throw Error(field, $"must be {what}, found {Kind(v)}");
        }
        return v;
    }

    private string Where(string field) => Path.Length == 0 ? field : $"{Path}.{field}";

    /// <summary>
    /// An infinite bound marks an open side and is left out of the message: min 0.01 alone with 0
    /// found gives "must be 0.01 or more, found 0".
    /// </summary>
    private static string RangeText(float min, float max, float v) =>
        float.IsNegativeInfinity(min) ? $"must be {max} or less, found {v}"
        : float.IsPositiveInfinity(max) ? $"must be {min} or more, found {v}"
        : $"must lie between {min} and {max}, found {v}";

    /// <summary>
    /// Here the extreme int values mark the open sides; bounds 1 and 200 with 300 found give "must
    /// lie between 1 and 200, found 300".
    /// </summary>
    private static string RangeText(int min, int max, int v) =>
        min == int.MinValue ? $"must be {max} or less, found {v}"
        : max == int.MaxValue ? $"must be {min} or more, found {v}"
        : $"must lie between {min} and {max}, found {v}";

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        _ => "null",
    };
}
