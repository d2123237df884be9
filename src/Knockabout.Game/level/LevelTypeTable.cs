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
            (tutorial, starting, random) = ContentReader.Read(listsFile, assets.LoadText(new AssetReference(listsFile)),
                lists => (lists.Strings("tutorialLevels"), lists.Strings("startingLevels"), lists.Strings("randomLevels")));
        }
        catch (AssetLoadException e)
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
            // the names exactly as the level builder reads them
            return ContentReader.Read(file.Id, assets.LoadText(file), r => r.Enum("levelType", LevelType.BaseLevel));
        }
        catch (AssetLoadException)
        {
            // falls through to an unread ordinary level
        }
        unread.Add(id);
        return LevelType.BaseLevel;
    }
}
