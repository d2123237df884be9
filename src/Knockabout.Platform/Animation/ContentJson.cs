/*
 * Turns JSON text into checked values for the skeleton and animator controller readers. A reader
 * calls Parse first and keeps the document open while it reads, then checks each object with
 * ExpectObject and OnlyFields before fetching its fields. The field readers build on TryGet and
 * Required, so they agree on what counts as missing. The only state is the source name, which
 * Error puts into each exception.
 */
using System.Numerics;
using System.Text.Json;

namespace Knockabout.Platform.Animation;

// Strict reading of the animation content files: every error names the file and the field
// path ("states.Attack.clip", "tracks.Hips.rotation[2]"), and unknown fields are errors, so a
// typo in a designer's file fails loudly instead of being ignored.
internal readonly struct ContentJson(string file)
{
    public string File => file;

    /// <summary>
    /// The caller owns the returned document and must dispose it; its elements are unusable
    /// afterwards. Comments and trailing commas are accepted.
    /// </summary>
    public JsonDocument Parse(string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new AnimationLoadException(file, $"line {(e.LineNumber ?? 0) + 1}", $"is not valid JSON ({e.Message})", e);
        }
        if (Assets.JsonText.FindUnreadable(doc.RootElement) is { } bad)
        {
            // The caller never receives this document, so it has to be released here.
            doc.Dispose();
            throw new AnimationLoadException(file, bad, "holds a name or text that is not valid Unicode (half of a surrogate pair)");
        }
        return doc;
    }

    public AnimationLoadException Error(string field, string problem) => new(file, field, problem);

    /// <summary>
    /// Call this before OnlyFields or TryGet: on a non-object those throw
    /// InvalidOperationException, which names neither file nor field.
    /// </summary>
    public void ExpectObject(JsonElement e, string field)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Error(field, $"expected an object, found {Describe(e)}");
        }
    }

    /// <summary>
    /// Names match exactly, including case. A repeated field passes, so callers that forbid
    /// duplicates check for them themselves.
    /// </summary>
    public void OnlyFields(JsonElement obj, string path, params string[] allowed)
    {
        foreach (var p in obj.EnumerateObject())
        {
            if (Array.IndexOf(allowed, p.Name) < 0)
            {
                throw Error(Join(path, p.Name), $"unknown field (expected one of: {string.Join(", ", allowed)})");
            }
        }
    }

    /// <summary>
    /// An explicit null counts as absent, so "next": null reads the same as leaving "next" out.
    /// </summary>
    public bool TryGet(JsonElement obj, string name, out JsonElement value) =>
        obj.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null;

    public JsonElement Required(JsonElement obj, string name, string path)
    {
        if (!TryGet(obj, name, out var v))
        {
            throw Error(Join(path, name), "is missing");
        }
        return v;
    }

    public string String(JsonElement obj, string name, string path)
    {
        var v = Required(obj, name, path);
        if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString()))
        {
            throw Error(Join(path, name), $"expected a non-empty string, found {Describe(v)}");
        }
        return v.GetString()!;
    }

    /// <summary>
    /// Absent or null gives null, but a present blank string still throws through String.
    /// </summary>
    public string? OptionalString(JsonElement obj, string name, string path) => TryGet(obj, name, out _) ? String(obj, name, path) : null;

    public float Number(JsonElement e, string field)
    {
        // The kind is tested first because TryGetDouble throws on anything but a number.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || !double.IsFinite(d))
        {
            throw Error(field, $"expected a number, found {Describe(e)}");
        }
        // 1e39 is a finite double but an infinite float, which no key or length survives
        return float.IsFinite((float)d) ? (float)d : throw Error(field, $"expected a number within the range of a float, found {Describe(e)}");
    }

    public float Number(JsonElement obj, string name, string path) => Number(Required(obj, name, path), Join(path, name));

    /// <summary>
    /// The fallback covers only an absent or null field; a quoted "true" is an error.
    /// </summary>
    public bool Bool(JsonElement obj, string name, string path, bool fallback)
    {
        if (!TryGet(obj, name, out var v))
        {
            return fallback;
        }
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Error(Join(path, name), $"expected true or false, found {Describe(v)}"),
        };
    }

    public Vector3 Vector(JsonElement obj, string name, string path)
    {
        var v = Required(obj, name, path);
        var field = Join(path, name);
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3)
        {
            throw Error(field, $"expected [x, y, z], found {Describe(v)}");
        }
        return new Vector3(Number(v[0], field + "[0]"), Number(v[1], field + "[1]"), Number(v[2], field + "[2]"));
    }

    /// <summary>
    /// An empty path means the root: "" and "name" give "name", while "bones[2]" and "tip" give
    /// "bones[2].tip".
    /// </summary>
    public static string Join(string path, string name) => path.Length == 0 ? name : $"{path}.{name}";

    /// <summary>
    /// Numbers keep their raw text, so the message shows what the file says, not a rounded value.
    /// </summary>
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"\"{e.GetString()}\"",
        JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => "null",
    };
}
