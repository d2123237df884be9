using System.Text.Json;
using Knockabout.Game.Core;
using Knockabout.Platform.Assets;
using Knockabout.Platform.Logging;

namespace Knockabout.Game.Level;

/// <summary>
/// The kind of every level in play order, as the level track shows it: read from the level lists
/// and each listed level file's "levelType", so the track can never disagree with the levels
/// the selection actually plays.
/// </summary>
/// <remarks>
/// The table holds the tutorial levels, the starting levels and one round of the random levels;
/// from <see cref="LoopStart"/> on it goes round again and again, exactly as the level selection
/// loops its random list, so <see cref="TypeAt(long)"/> answers for any level number, however far.
/// </remarks>
public sealed class LevelTypeTable
{
    /// <summary>A table of the given kinds; entries from <paramref name="loopStart"/> on repeat for ever.</summary>
    public LevelTypeTable(LevelType[] types, int loopStart)
    {
        ArgumentNullException.ThrowIfNull(types);
        Types = types;
        LoopStart = loopStart;
    }

    /// <summary>The kinds of the tutorial, starting and random levels, in play order.</summary>
    public LevelType[] Types { get; }

    /// <summary>Index of the first random level: from here the table loops.</summary>
    public int LoopStart { get; }

    /// <summary>The kind of level number <paramref name="index"/> (0-based); see <see cref="TypeAt(LevelType[], int, long)"/>.</summary>
    public LevelType TypeAt(long index) => TypeAt(Types, LoopStart, index);

    /// <summary>
    /// The kind of level number <paramref name="index"/>: the table entry while there is one,
    /// beyond the end the random part again, round and round. An ordinary level when the table
    /// cannot say (empty, a negative index, or nothing to loop over).
    /// </summary>
    public static LevelType TypeAt(LevelType[] types, int loopStart, long index)
    {
        if (types.Length == 0 || index < 0)
        {
            return LevelType.BaseLevel;
        }
        if (index < types.Length)
        {
            return types[index];
        }
        if (loopStart < 0 || loopStart >= types.Length)
        {
            return LevelType.BaseLevel;
        }
        return types[loopStart + (index - loopStart) % (types.Length - loopStart)];
    }

    /// <summary>
    /// Reads the lists file and the "levelType" of each level it names. A level file that is
    /// missing or unreadable counts as an ordinary level (its own load reports it); lists that
    /// cannot be read give an empty table and an error in <paramref name="log"/>.
    /// </summary>
    public static LevelTypeTable Read(AssetLoader assets, Log log, string listsFile = LevelManager.ListsPath)
    {
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentNullException.ThrowIfNull(log);
        List<string> tutorial, starting, random;
        try
        {
            using var lists = JsonDocument.Parse(assets.LoadText(new AssetReference(listsFile)), JsonOptions);
            tutorial = Ids(lists.RootElement, "tutorialLevels");
            starting = Ids(lists.RootElement, "startingLevels");
            random = Ids(lists.RootElement, "randomLevels");
        }
        catch (Exception e) when (e is AssetLoadException or JsonException or FormatException or InvalidOperationException)
        {
            log.Error($"The level track has no level kinds: {listsFile} could not be read: {e.Message}");
            return new LevelTypeTable([], 0);
        }

        var unread = new List<string>();
        var types = tutorial.Concat(starting).Concat(random).Select(id => KindOf(assets, id, unread)).ToArray();
        if (unread.Count > 0)
        {
            log.Info($"The level track counts {unread.Count} level file(s) it could not read as ordinary levels: {string.Join(", ", unread)}");
        }
        return new LevelTypeTable(types, tutorial.Count + starting.Count);
    }

    private static readonly JsonDocumentOptions JsonOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    private static List<string> Ids(JsonElement root, string field)
    {
        if (!root.TryGetProperty(field, out var list) || list.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException($"{field}: missing or not a list");
        }
        return [.. list.EnumerateArray().Select(e => e.GetString() ?? throw new FormatException($"{field}: holds a value that is not a level id"))];
    }

    private static LevelType KindOf(AssetLoader assets, string id, List<string> unread)
    {
        try
        {
            var file = LevelManager.LevelReference(id);
            if (!assets.Exists(file))
            {
                unread.Add(id);
                return LevelType.BaseLevel;
            }
            using var level = JsonDocument.Parse(assets.LoadText(file), JsonOptions);
            if (!level.RootElement.TryGetProperty("levelType", out var kind))
            {
                return LevelType.BaseLevel;
            }
            // the names exactly as the level builder reads them
            if (kind.ValueKind == JsonValueKind.String && Enum.GetNames<LevelType>().Contains(kind.GetString()))
            {
                return Enum.Parse<LevelType>(kind.GetString()!);
            }
        }
        catch (Exception e) when (e is AssetLoadException or JsonException or ArgumentException or InvalidOperationException)
        {
            // falls through to an unread ordinary level
        }
        unread.Add(id);
        return LevelType.BaseLevel;
    }
}
