using System.Numerics;
using System.Text.Json;
using Knockabout.Platform.Mathematics;

namespace Knockabout.Platform.Assets;

/// <summary>
/// Reads one object of a content file (levels, environments, bodies, clips, controllers, the
/// skeleton, the showcase). Every fault becomes an <see cref="AssetLoadException"/> in the one
/// shape <c>file: field: problem</c>, for example
/// "levels/level_002.json: stages[1].enemies.red: must be a whole number". Loaders read a file
/// through it into plain records and build from those, so no builder meets raw JSON.
/// </summary>
public readonly struct ContentReader
{
    /// <summary>The problem of text escaped as half of a surrogate pair.</summary>
    public const string UnreadableText = "holds a name or text that is not valid Unicode (half of a surrogate pair)";

    private readonly JsonElement _element;

    private static readonly JsonReaderOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private ContentReader(string file, JsonElement element, string path)
    {
        File = file;
        _element = element;
        Path = path;
    }

    /// <summary>The file being read, as its errors name it.</summary>
    public string File { get; }

    /// <summary>Where this object sits in the file ("" for the root, "stages[0].island" deeper).</summary>
    public string Path { get; }

    /// <summary>The element itself (used as a key for procedural textures).</summary>
    public JsonElement Element => _element;

    /// <summary>Parses <paramref name="text"/> (comments and trailing commas allowed) and reads its root object.</summary>
    /// <exception cref="AssetLoadException">The text is not JSON ("file: line N: ..."), or its root is not one readable object.</exception>
    public static ContentReader Parse(string file, string text)
    {
        JsonElement root;
        try
        {
            // parsed straight into an element of its own: no pooled document to dispose, no copy
            var reader = new Utf8JsonReader(System.Text.Encoding.UTF8.GetBytes(text), ReadOptions);
            root = JsonElement.ParseValue(ref reader);
            // what follows the value may only be space and comments (anything else throws here)
            if (reader.Read())
            {
                throw new JsonException("more than one JSON value");
            }
        }
        catch (JsonException e)
        {
            throw NotJson(file, e);
        }
        return Root(file, root);
    }

    /// <summary>
    /// Parses <paramref name="text"/> and hands its root object to <paramref name="read"/>, which
    /// turns it into records; the parsed document is given back to the pool afterwards, so no
    /// reader may outlive <paramref name="read"/>. The cheapest way to read a file.
    /// </summary>
    /// <exception cref="AssetLoadException">The text is not JSON, its root is not one readable object, or <paramref name="read"/> found a fault.</exception>
    public static T Read<T>(string file, string text, Func<ContentReader, T> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, DocumentOptions);
        }
        catch (JsonException e)
        {
            throw NotJson(file, e);
        }
        using (doc)
        {
            return read(Root(file, doc.RootElement));
        }
    }

    /// <summary>As <see cref="Read{T}(string, string, Func{ContentReader, T})"/> for the file <paramref name="file"/> under <paramref name="contentRoot"/>.</summary>
    public static T Load<T>(string contentRoot, string file, Func<ContentReader, T> read) => Read(file, ReadText(contentRoot, file), read);

    /// <summary>Reads the file <paramref name="file"/> under <paramref name="contentRoot"/> and its root object.</summary>
    /// <exception cref="AssetLoadException">The file cannot be read or is not one readable JSON object.</exception>
    public static ContentReader Load(string contentRoot, string file) => Parse(file, ReadText(contentRoot, file));

    private static string ReadText(string contentRoot, string file)
    {
        try
        {
            return System.IO.File.ReadAllText(System.IO.Path.Combine(contentRoot, file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetLoadException(file, "", $"cannot be read: {e.Message}", e);
        }
    }

    /// <summary>The error for text that is not JSON: the field is the line.</summary>
    public static AssetLoadException NotJson(string file, JsonException e) =>
        new(file, $"line {(e.LineNumber ?? 0) + 1}", $"is not valid JSON ({JsonMessage(e)})", e);

    /// <summary>Reads the root of a parsed file, which must be one object whose text all reads.</summary>
    public static ContentReader Root(AssetReference file, JsonElement root) => Root(file.Id, root);

    /// <inheritdoc cref="Root(AssetReference, JsonElement)"/>
    public static ContentReader Root(string file, JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new AssetLoadException(file, "", $"the file must hold one JSON object, found {Kind(root)}");
        }
        if (JsonText.FindUnreadable(root) is { } bad)
        {
            throw new AssetLoadException(file, bad, UnreadableText);
        }
        return new ContentReader(file, root, "");
    }

    /// <summary>An error about <paramref name="field"/> of this object.</summary>
    public AssetLoadException Error(string field, string problem) => new(File, Where(field), problem);

    /// <summary>An error about this object as a whole.</summary>
    public AssetLoadException Error(string problem) => new(File, Path, problem);

    /// <summary>The names of this object's fields, in file order.</summary>
    public List<string> Names()
    {
        var names = new List<string>();
        foreach (var p in _element.EnumerateObject())
        {
            names.Add(p.Name);
        }
        return names;
    }

    /// <summary>The fields of the object at <paramref name="field"/>, each an object read at "field.name".</summary>
    public List<(string Name, ContentReader Value)> NamedObjects(string field)
    {
        var obj = Get(field, JsonValueKind.Object, "an object");
        var result = new List<(string, ContentReader)>();
        foreach (var p in obj.EnumerateObject())
        {
            var at = $"{Where(field)}.{p.Name}";
            if (p.Value.ValueKind != JsonValueKind.Object)
            {
                throw new AssetLoadException(File, at, $"must be an object, found {Kind(p.Value)}");
            }
            result.Add((p.Name, new ContentReader(File, p.Value, at)));
        }
        return result;
    }

    /// <summary>
    /// A non-empty list of rows of <paramref name="width"/> numbers ([[t, x, y, z], ...]), as one
    /// array row after row; each fault is named at its row or number.
    /// </summary>
    public float[] FloatRows(string field, int width, string shape)
    {
        var list = Get(field, JsonValueKind.Array, $"a list of {shape} entries");
        var count = list.GetArrayLength();
        if (count == 0)
        {
            throw Error(field, $"must be a non-empty list of {shape} entries");
        }
        var values = new float[count * width];
        var i = 0;
        foreach (var row in list.EnumerateArray())
        {
            if (row.ValueKind != JsonValueKind.Array || row.GetArrayLength() != width)
            {
                throw new AssetLoadException(File, $"{Where(field)}[{i}]", $"must be {shape}, found {Kind(row)}");
            }
            var j = 0;
            foreach (var n in row.EnumerateArray())
            {
                values[i * width + j] = n.ValueKind == JsonValueKind.Number && float.IsFinite(n.GetSingle()) ? n.GetSingle() : Finite(n, $"{Where(field)}[{i}][{j}]");
                j++;
            }
            i++;
        }
        return values;
    }

    /// <summary>A list of non-blank texts, each named at "field[i]" when it is not.</summary>
    public List<string> Strings(string field)
    {
        var list = Get(field, JsonValueKind.Array, "a list of texts");
        var result = new List<string>(list.GetArrayLength());
        var i = 0;
        foreach (var item in list.EnumerateArray())
        {
            var at = $"{Where(field)}[{i++}]";
            if (item.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(item.GetString()))
            {
                throw new AssetLoadException(File, at, $"must be non-empty text, found {Kind(item)}");
            }
            result.Add(item.GetString()!);
        }
        return result;
    }

    /// <summary>A list of texts that may be empty (ad unit IDs), or <paramref name="fallback"/> when the field is absent; each fault is named at "field[i]".</summary>
    public List<string> Texts(string field, List<string> fallback)
    {
        if (!Has(field))
        {
            return fallback;
        }
        var list = Get(field, JsonValueKind.Array, "a list of texts");
        var result = new List<string>(list.GetArrayLength());
        var i = 0;
        foreach (var item in list.EnumerateArray())
        {
            var at = $"{Where(field)}[{i++}]";
            if (item.ValueKind != JsonValueKind.String)
            {
                throw new AssetLoadException(File, at, $"must be text, found {Kind(item)}");
            }
            result.Add(item.GetString()!);
        }
        return result;
    }

    /// <summary>
    /// A list of physics layers (0 to 31) as a bit mask, or <paramref name="fallback"/> when the
    /// field is absent and one is given; any fault is named at the field.
    /// </summary>
    public int LayerMask(string field, int? fallback = null)
    {
        if (fallback is { } f && !Has(field))
        {
            return f;
        }
        const string problem = "must be a list of physics layers (0 to 31)";
        if (!Has(field))
        {
            throw Error(field, "missing");
        }
        var list = _element.GetProperty(field);
        if (list.ValueKind != JsonValueKind.Array)
        {
            throw Error(field, problem);
        }
        var mask = 0;
        foreach (var item in list.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out var layer) || layer is < 0 or > 31)
            {
                throw Error(field, problem);
            }
            mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Text that may be empty, or <paramref name="fallback"/> when the field is absent.</summary>
    public string Text(string field, string fallback) => Has(field) ? Get(field, JsonValueKind.String, "text").GetString()! : fallback;

    /// <summary>Refuses fields this object does not know (a misspelt field would otherwise be ignored).</summary>
    public void OnlyFields(params string[] known)
    {
        foreach (var p in _element.EnumerateObject())
        {
            if (Array.IndexOf(known, p.Name) < 0)
            {
                throw Error(p.Name, $"unknown field (known here: {string.Join(", ", known)})");
            }
        }
    }

    /// <summary>Whether the field is present and not null.</summary>
    public bool Has(string field) => _element.TryGetProperty(field, out var v) && v.ValueKind != JsonValueKind.Null;

    /// <summary>The object at the field, read at "path.field".</summary>
    public ContentReader Object(string field) => new(File, Get(field, JsonValueKind.Object, "an object"), Where(field));

    /// <summary>The object at the field, or null when absent.</summary>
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
            var at = $"{Where(field)}[{i++}]";
            if (item.ValueKind != JsonValueKind.Object)
            {
                throw new AssetLoadException(File, at, $"must be an object, found {Kind(item)}");
            }
            result.Add(new ContentReader(File, item, at));
        }
        return result;
    }

    /// <summary>Non-blank text.</summary>
    public string String(string field)
    {
        var s = Get(field, JsonValueKind.String, "text").GetString()!;
        return s.Trim().Length > 0 ? s : throw Error(field, "must not be empty");
    }

    /// <summary>Non-blank text, or null when absent.</summary>
    public string? OptionalString(string field) => Has(field) ? String(field) : null;

    /// <summary>A finite number within [min, max], or <paramref name="fallback"/> when absent and one is given.</summary>
    public float Float(string field, float? fallback = null, float min = float.NegativeInfinity, float max = float.PositiveInfinity)
    {
        if (fallback is { } f && !Has(field))
        {
            return f;
        }
        var v = Get(field, JsonValueKind.Number, "a number").GetSingle();
        if (!float.IsFinite(v))
        {
            throw Error(field, $"must be a number within the range of a float, found {_element.GetProperty(field).GetRawText()}");
        }
        if (v < min || v > max)
        {
            throw Error(field, RangeText(min, max, v));
        }
        return v;
    }

    /// <summary>A finite number within [min, max] read at full precision (a price), or <paramref name="fallback"/> when absent and one is given.</summary>
    public double Double(string field, double? fallback = null, double min = double.NegativeInfinity, double max = double.PositiveInfinity)
    {
        if (fallback is { } f && !Has(field))
        {
            return f;
        }
        var e = Get(field, JsonValueKind.Number, "a number");
        if (!e.TryGetDouble(out var v) || !double.IsFinite(v))
        {
            throw Error(field, $"must be a number within the range of a double, found {e.GetRawText()}");
        }
        if (v < min || v > max)
        {
            throw Error(field, double.IsNegativeInfinity(min) ? $"must be {max} or less, found {v}"
                : double.IsPositiveInfinity(max) ? $"must be {min} or more, found {v}"
                : $"must lie between {min} and {max}, found {v}");
        }
        return v;
    }

    /// <summary>A whole number within [min, max], or <paramref name="fallback"/> when absent and one is given.</summary>
    public int Int(string field, int? fallback = null, int min = int.MinValue, int max = int.MaxValue)
    {
        if (fallback is { } f && !Has(field))
        {
            return f;
        }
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

    /// <summary>true or false, or <paramref name="fallback"/> when absent.</summary>
    public bool Bool(string field, bool fallback)
    {
        if (!Has(field))
        {
            return fallback;
        }
        return _element.GetProperty(field).ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Error(field, "must be true or false"),
        };
    }

    /// <summary>A colour "#RRGGBB" or "#RRGGBBAA", or <paramref name="fallback"/> when absent and one is given.</summary>
    public Color Color(string field, Color? fallback = null)
    {
        if (fallback is { } f && !Has(field))
        {
            return f;
        }
        var text = String(field);
        try
        {
            return Knockabout.Platform.Mathematics.Color.FromHex(text);
        }
        catch (FormatException e)
        {
            throw Error(field, e.Message);
        }
    }

    /// <summary>A list of at least <paramref name="min"/> colours.</summary>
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

    /// <summary>[x, y, z], or <paramref name="fallback"/> when absent and one is given.</summary>
    public Vector3 Vector3(string field, Vector3? fallback = null)
    {
        if (fallback is { } f && !Has(field))
        {
            return f;
        }
        var v = Floats(field, 3);
        return new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>[x, y], or <paramref name="fallback"/> when absent and one is given.</summary>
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
            if (n.ValueKind != JsonValueKind.Number || !float.IsFinite(n.GetSingle()))
            {
                throw Error(field, $"must be a list of {count} numbers");
            }
            result[i++] = n.GetSingle();
        }
        return result;
    }

    /// <summary>Numbers of a list of <paramref name="count"/>, each within [min, max] (a body's size, a drive's spring).</summary>
    public float[] Floats(string field, int count, float min, float max)
    {
        var v = Floats(field, count);
        foreach (var x in v)
        {
            if (x < min || x > max)
            {
                throw Error(field, $"each number {RangeText(min, max, x)}");
            }
        }
        return v;
    }

    private float Finite(JsonElement n, string at)
    {
        if (n.ValueKind != JsonValueKind.Number)
        {
            throw new AssetLoadException(File, at, $"must be a number, found {Kind(n)}");
        }
        var v = n.GetSingle();
        return float.IsFinite(v) ? v : throw new AssetLoadException(File, at, $"must be a number within the range of a float, found {n.GetRawText()}");
    }

    private static string JsonMessage(JsonException e)
    {
        // the parser appends "Path: … | LineNumber: …"; the field already says where
        var message = e.Message;
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0)
        {
            cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        }
        return (cut > 0 ? message[..cut] : message).Trim();
    }

    private JsonElement Get(string field, JsonValueKind kind, string what)
    {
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

    private static string RangeText(float min, float max, float v) =>
        float.IsNegativeInfinity(min) ? $"must be {max} or less, found {v}"
        : float.IsPositiveInfinity(max) ? $"must be {min} or more, found {v}"
        : $"must lie between {min} and {max}, found {v}";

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
