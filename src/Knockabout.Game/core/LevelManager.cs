using Knockabout.Game.Persistence;
using Knockabout.Platform.Assets;
using Knockabout.Platform.Logging;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Core;

/// <summary>
/// The project-wide level selection service: the designer's three level lists (a few tutorial
/// levels, a fixed series of starting levels, then random levels played in a loop), read from
/// "levels/lists.json".
/// </summary>
/// <remarks>
/// The lists hold level ids ("level_001"); each names the level file "levels/level_001.json".
/// </remarks>
public sealed class LevelManager : Component, ILevelCounts
{
    /// <summary>The content file of the three lists.</summary>
    public const string ListsPath = "levels/lists.json";

    /// <summary>When set, every environment query returns it.</summary>
    public EnvironmentData? debugEnvironment;

    /// <summary>The environment rotation.</summary>
    public List<EnvironmentData> environmentDatas = [];

    /// <summary>Number of consecutive levels that share one environment of the rotation.</summary>
    public int environmentChangeInterval = 1;

    /// <summary>When it names an asset, every level query returns it.</summary>
    public AssetReference debugLevel;

    /// <summary>Tutorial level templates, played once, in order.</summary>
    public List<AssetReference> tutorialLevels = [];

    /// <summary>Starting level templates, played once, in order, after the tutorial.</summary>
    public List<AssetReference> startingLevels = [];

    /// <summary>Level templates played in a loop after the starting levels.</summary>
    public List<AssetReference> randomLevels = [];

    private GameSaveManager? _gameSaveManager;
    private ContentLoader? _contentLoader;

    /// <summary>The number of entries of <see cref="tutorialLevels"/>.</summary>
    public int TutorialLevelCount => tutorialLevels.Count;

    /// <summary>The number of entries of <see cref="startingLevels"/>.</summary>
    public int StartingLevelCount => startingLevels.Count;

    /// <summary>Injection.</summary>
    public void Construct(GameSaveManager gameSaveManager, ContentLoader contentLoader)
    {
        _gameSaveManager = gameSaveManager;
        _contentLoader = contentLoader;
    }

    /// <summary>
    /// The level template to load: the debug level when set, else the tutorial level of the
    /// tutorial counter, else the starting level of the starting counter, else the random levels in
    /// a loop over the overall counter. Empty (and logged) when the lists have no answer.
    /// </summary>
    public AssetReference GetCurrentLevel()
    {
        if (debugLevel.IsValid)
        {
            return debugLevel;
        }
        var progress = _gameSaveManager?.GameSaveData;
        if (progress == null)
        {
            Engine.Log.Error("LevelManager has no progress to choose a level from");
            return default;
        }
        if (progress.tutorialLevel < tutorialLevels.Count)
        {
            return tutorialLevels[Math.Max(0, progress.tutorialLevel)];
        }
        if (progress.startingLevel < startingLevels.Count)
        {
            return startingLevels[Math.Max(0, progress.startingLevel)];
        }
        if (randomLevels.Count == 0)
        {
            Engine.Log.Error("LevelManager has no random levels to play after the tutorial and starting levels");
            return default;
        }
        return randomLevels[PositiveModulo(progress.overallLevel - tutorialLevels.Count - startingLevels.Count, randomLevels.Count)];
    }

    /// <summary>
    /// The environment: the debug environment when set, else the loaded level's own environment,
    /// else the rotation entry of the overall counter, changing every
    /// <see cref="environmentChangeInterval"/> levels. Null (and logged) when the rotation has no answer.
    /// </summary>
    public EnvironmentData? GetEnvironmentData()
    {
        if (debugEnvironment != null)
        {
            return debugEnvironment;
        }
        var custom = _contentLoader?.loadedLevel?.GetComponent<ILevelEnvironment>()?.CustomEnvironment;
        if (custom != null)
        {
            return custom;
        }
        if (environmentDatas.Count == 0 || environmentChangeInterval <= 0)
        {
            Engine.Log.Error($"LevelManager has no environment to choose ({environmentDatas.Count} in the rotation, interval {environmentChangeInterval})");
            return null;
        }
        var overall = _gameSaveManager?.GameSaveData.overallLevel ?? 0;
        return environmentDatas[PositiveModulo(overall / environmentChangeInterval, environmentDatas.Count)];
    }

    private static int PositiveModulo(int value, int count) => ((value % count) + count) % count;

    /// <summary>The content reference of the level with id <paramref name="levelId"/>.</summary>
    public static AssetReference LevelReference(string levelId) => new($"levels/{levelId}.json");

    /// <summary>
    /// A template holding a <see cref="LevelManager"/> with the lists of <paramref name="listsFile"/>.
    /// A file that cannot be read leaves the lists empty and logs the error naming the file and field.
    /// </summary>
    public static SceneObject CreateTemplate(AssetLoader assets, Log log, string listsFile = ListsPath)
    {
        var template = SceneObject.CreateTemplate(nameof(LevelManager));
        var manager = template.AddComponent<LevelManager>();
        try
        {
            var reference = new AssetReference(listsFile);
            var file = ContentReader.Read(reference.Id, assets.LoadText(reference), ReadLists);
            manager.LoadLists(file, listsFile);
            manager.LoadEnvironments(assets, file, listsFile, log);
        }
        catch (AssetLoadException e)
        {
            log.Error($"The level lists could not be loaded: {e.Message}");
        }
        return template;
    }

    private void LoadLists(ListsFile file, string name)
    {
        // all three or none: a half-read file must not leave lists of mismatched counts
        var tutorial = References(file.TutorialLevels, name, "tutorialLevels");
        var starting = References(file.StartingLevels, name, "startingLevels");
        var random = References(file.RandomLevels, name, "randomLevels");
        (tutorialLevels, startingLevels, randomLevels) = (tutorial, starting, random);
    }

    // the rotation is optional in the file; each entry that fails to load is logged and left out
    private void LoadEnvironments(AssetLoader assets, ListsFile file, string name, Log log)
    {
        if (file.EnvironmentChangeInterval is { } interval)
        {
            environmentChangeInterval = interval;
        }
        foreach (var environment in file.Environments)
        {
            try
            {
                environmentDatas.Add(EnvironmentData.Load(assets, environment));
            }
            catch (AssetLoadException e)
            {
                log.Error($"{name}: environments: '{environment}' could not be loaded: {e.Message}");
            }
        }
    }

    private static List<AssetReference> References(List<string>? ids, string file, string field)
    {
        if (ids == null)
        {
            throw new AssetLoadException(file, field, "missing");
        }
        var list = new List<AssetReference>(ids.Count);
        for (var i = 0; i < ids.Count; i++)
        {
            var id = ids[i];
            if (string.IsNullOrEmpty(id) || !id.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-'))
            {
                throw new AssetLoadException(file, $"{field}[{i}]", $"'{id}' is not a level id (letters, digits, '_' and '-')");
            }
            list.Add(LevelReference(id));
        }
        return list;
    }

    // What levels/lists.json says; a level list that is absent stays null and is refused when applied.
    private sealed record ListsFile(List<string>? TutorialLevels, List<string>? StartingLevels, List<string>? RandomLevels, List<string> Environments, int? EnvironmentChangeInterval);

    private static ListsFile ReadLists(ContentReader r)
    {
        List<string>? Ids(string field) => r.Has(field) ? r.Texts(field, []) : null;
        return new ListsFile(
            Ids("tutorialLevels"),
            Ids("startingLevels"),
            Ids("randomLevels"),
            r.Texts("environments", []),
            r.Has("environmentChangeInterval") ? r.Int("environmentChangeInterval") : null);
    }
}
