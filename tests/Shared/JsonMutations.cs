using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using CsCheck;

namespace Knockabout.Tests.Shared;

/// <summary>One damaged variant of a valid JSON file.</summary>
/// <param name="Text">The damaged text.</param>
/// <param name="What">What was done, for the failure message.</param>
/// <param name="Path">Where in the document ("stages[0].enemies.red"; "" for the whole text).</param>
/// <param name="Key">The last property name on the path, or null (an array item or the whole text).</param>
/// <param name="Kind">The family of the damage.</param>
internal sealed record JsonMutation(string Text, string What, string Path, string? Key, JsonMutationKind Kind)
{
    public override string ToString() => $"{What} at '{Path}': {(Text.Length > 300 ? Text[..300] + "…" : Text)}";
}

/// <summary>The families of damage <see cref="JsonMutations"/> does.</summary>
internal enum JsonMutationKind
{
    /// <summary>A value replaced by one of another JSON kind (text for a number, a list for an object...).</summary>
    WrongType,
    /// <summary>A value replaced by null.</summary>
    Null,
    /// <summary>A property or list item removed.</summary>
    Missing,
    /// <summary>A number out of every range (1e400, 2^31, 40 digits, a denormal).</summary>
    Oversized,
    /// <summary>An edge number: 0, -1, -0.0, tiny, large.</summary>
    EdgeNumber,
    /// <summary>Text replaced by edge text: empty, blank, very long, a control character, a path.</summary>
    EdgeText,
    /// <summary>A value replaced by lists nested deeper than a reader allows (or just within).</summary>
    DeepNesting,
    /// <summary>Text or a property name escaped as half a surrogate pair, which parses but cannot be read as text.</summary>
    BrokenEscape,
    /// <summary>A property no reader knows added to an object.</summary>
    UnknownField,
    /// <summary>The valid text cut short.</summary>
    Truncated,
    /// <summary>A few bytes of the valid text overwritten at random.</summary>
    FlippedBytes,
    /// <summary>Random bytes instead of the file.</summary>
    RandomBytes,
}

/// <summary>
/// Generators of damaged variants of a valid JSON document: the mutations a loader must survive
/// with its documented fallback or error. Each variant changes one spot, so a loader's error can
/// be checked against the field that was broken.
/// </summary>
internal static class JsonMutations
{
    private const string Placeholder = "@@mutant@@";

    private static readonly JsonDocumentOptions ParseOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static readonly string[] WrongTypes = ["\"text\"", "7", "-3.5", "true", "[]", "{}", "[1,\"a\",null]", "{\"x\":1}"];

    private static readonly string[] Oversized =
        ["1e400", "-1e400", "1e39", "-3.5e38", "123456789012345678901234567890", "2147483648", "-2147483649", "4.9e-400", "9223372036854775808"];

    private static readonly string[] EdgeNumbers = ["0", "-1", "-0.0", "1e-9", "1000000000", "0.5", "-1000000"];

    private static readonly string[] EdgeTexts = ["\"\"", "\"   \"", "\"\\u0000\"", "\"../../x\"", "\"#GGGGGG\"", "\"\\u00e9\\u4e2d\\ud83d\\ude00\"", "\"" + new string('w', 5000) + "\""];

    private static readonly string[] BrokenEscapes = ["\"\\ud800\"", "\"a\\udfffb\"", "\"\\ud83d\""];

    /// <summary>Every kind of damage to <paramref name="validJson"/>, each equally likely.</summary>
    public static Gen<JsonMutation> Of(string validJson) => Gen.OneOf(Structural(validJson), Textual(validJson));

    /// <summary>Damage to one spot of the document tree (it stays parseable unless nested too deep).</summary>
    public static Gen<JsonMutation> Structural(string validJson)
    {
        var root = JsonNode.Parse(validJson, documentOptions: ParseOptions) ?? throw new ArgumentException("null document");
        var spots = new List<Spot>();
        Collect(root, [], "", spots);
        var kinds = new[]
        {
            JsonMutationKind.WrongType, JsonMutationKind.Null, JsonMutationKind.Missing, JsonMutationKind.Oversized,
            JsonMutationKind.EdgeNumber, JsonMutationKind.EdgeText, JsonMutationKind.DeepNesting, JsonMutationKind.BrokenEscape,
            JsonMutationKind.UnknownField,
        };
        return Gen.Select(Gen.Int[0, spots.Count - 1], Gen.Int[0, kinds.Length - 1], Gen.Int[0, 1000], (s, k, pick) => Apply(root, spots[s], kinds[k], pick));
    }

    /// <summary>Damage to the text: cut short, bytes overwritten, or random bytes.</summary>
    public static Gen<JsonMutation> Textual(string validJson)
    {
        var bytes = Encoding.UTF8.GetBytes(validJson);
        var truncated = Gen.Int[0, Math.Max(0, bytes.Length - 1)].Select(n =>
            new JsonMutation(Encoding.UTF8.GetString(bytes, 0, n), $"cut to {n} of {bytes.Length} bytes", "", null, JsonMutationKind.Truncated));
        var flipped = Gen.Select(Gen.Int[0, bytes.Length - 1].Array[1, 4], Gen.Byte.Array[4], (at, with) =>
        {
            var copy = (byte[])bytes.Clone();
            for (var i = 0; i < at.Length; i++)
            {
                copy[at[i]] = with[i];
            }
            return new JsonMutation(Encoding.UTF8.GetString(copy), $"bytes at {string.Join(",", at)} overwritten", "", null, JsonMutationKind.FlippedBytes);
        });
        var random = Gen.Byte.Array[0, 400].Select(b =>
            new JsonMutation(Encoding.UTF8.GetString(b), $"{b.Length} random bytes", "", null, JsonMutationKind.RandomBytes));
        return Gen.OneOf(truncated, flipped, random);
    }

    /// <summary>Random bytes, as raw bytes (for readers of files rather than text).</summary>
    public static Gen<byte[]> RandomBytes => Gen.Byte.Array[0, 600];

    // One place in the document: the steps to it (property names or list indices) and its path text.
    private sealed record Spot(object[] Steps, string Path, string? Key, JsonValueKind Kind);

    private static void Collect(JsonNode? node, object[] steps, string path, List<Spot> spots)
    {
        var key = steps.Length > 0 && steps[^1] is string k ? k : null;
        spots.Add(new Spot(steps, path, key, KindOf(node)));
        switch (node)
        {
            case JsonObject o:
                foreach (var (name, child) in o)
                {
                    Collect(child, [.. steps, name], path.Length == 0 ? name : $"{path}.{name}", spots);
                }
                break;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++)
                {
                    Collect(a[i], [.. steps, i], $"{path}[{i}]", spots);
                }
                break;
        }
    }

    private static JsonValueKind KindOf(JsonNode? node) => node switch
    {
        null => JsonValueKind.Null,
        JsonObject => JsonValueKind.Object,
        JsonArray => JsonValueKind.Array,
        _ => node.GetValueKind(),
    };

    private static JsonValueKind Family(JsonValueKind kind) => kind == JsonValueKind.False ? JsonValueKind.True : kind;

    private static JsonMutation Apply(JsonNode original, Spot spot, JsonMutationKind kind, int pick)
    {
        var root = original.DeepClone();
        var (parent, last) = Navigate(root, spot.Steps);
        var what = kind.ToString();
        string? raw;
        switch (kind)
        {
            case JsonMutationKind.Missing when parent != null:
                if (parent is JsonObject po)
                {
                    po.Remove((string)last!);
                }
                else
                {
                    ((JsonArray)parent).RemoveAt((int)last!);
                }
                return new JsonMutation(root.ToJsonString(), "removed", spot.Path, spot.Key, kind);
            case JsonMutationKind.UnknownField:
                var target = parent == null ? root : Child(parent, last!);
                if (target is JsonObject to)
                {
                    to["zzUnknownField"] = 1;
                    var path = spot.Path.Length == 0 ? "zzUnknownField" : $"{spot.Path}.zzUnknownField";
                    return new JsonMutation(root.ToJsonString(), "unknown field added", path, "zzUnknownField", kind);
                }
                raw = "{\"zzUnknownField\":1}";
                what = "replaced by an object of an unknown field";
                break;
            case JsonMutationKind.WrongType:
                var others = WrongTypes.Where(t => Family(KindOf(JsonNode.Parse(t))) != Family(spot.Kind)).ToArray();
                raw = others[pick % others.Length];
                break;
            case JsonMutationKind.Null:
                raw = "null";
                break;
            case JsonMutationKind.Oversized:
                raw = Oversized[pick % Oversized.Length];
                break;
            case JsonMutationKind.EdgeNumber:
                raw = EdgeNumbers[pick % EdgeNumbers.Length];
                break;
            case JsonMutationKind.EdgeText:
                raw = EdgeTexts[pick % EdgeTexts.Length];
                break;
            case JsonMutationKind.DeepNesting:
                var depth = new[] { 30, 63, 65, 200, 2000 }[pick % 5];
                raw = pick % 2 == 0 ? new string('[', depth) + new string(']', depth) : string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "1" + new string('}', depth);
                what = $"nested {depth} deep";
                break;
            case JsonMutationKind.BrokenEscape:
                if (pick % 2 == 0 && (parent == null ? root : Child(parent, last!)) is JsonObject bo)
                {
                    bo[Placeholder] = 1;
                    var broken = root.ToJsonString().Replace($"\"{Placeholder}\"", "\"\\ud800\"", StringComparison.Ordinal);
                    return new JsonMutation(broken, "a property name of half a surrogate pair added", spot.Path, spot.Key, kind);
                }
                raw = BrokenEscapes[pick % BrokenEscapes.Length];
                break;
            default: // Missing at the root: nothing to remove it from
                raw = "null";
                what = "the whole document replaced by null";
                break;
        }
        if (parent == null)
        {
            return new JsonMutation(raw, $"{what}: {Short(raw)}", spot.Path, spot.Key, kind);
        }
        SetChild(parent, last!, JsonValue.Create(Placeholder));
        var text = root.ToJsonString().Replace($"\"{Placeholder}\"", raw, StringComparison.Ordinal);
        return new JsonMutation(text, $"{what}: {Short(raw)}", spot.Path, spot.Key, kind);
    }

    private static string Short(string raw) => raw.Length > 40 ? raw[..40] + "…" : raw;

    private static (JsonNode? Parent, object? Last) Navigate(JsonNode root, object[] steps)
    {
        if (steps.Length == 0)
        {
            return (null, null);
        }
        var node = root;
        for (var i = 0; i < steps.Length - 1; i++)
        {
            node = Child(node, steps[i])!;
        }
        return (node, steps[^1]);
    }

    private static JsonNode? Child(JsonNode node, object step) => step is string name ? node[name] : node[(int)step];

    private static void SetChild(JsonNode parent, object step, JsonNode? value)
    {
        if (step is string name)
        {
            parent[name] = value;
        }
        else
        {
            parent[(int)step] = value;
        }
    }
}

/// <summary>
/// Sample counts of the property tests: modest by default so the suite stays fast;
/// KNOCKABOUT_PROPERTY_SCALE multiplies them for a long hunt (e.g. 50).
/// </summary>
internal static class PropertyRuns
{
    private static readonly int Scale =
        int.TryParse(Environment.GetEnvironmentVariable("KNOCKABOUT_PROPERTY_SCALE"), out var s) && s > 0 ? s : 1;

    /// <summary><paramref name="samples"/> times the scale.</summary>
    public static int Iter(int samples) => samples * Scale;
}
