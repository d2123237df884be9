/*
 * Checks that the table of level kinds agrees with the levels the game's selection really plays.
 * The expected side comes from Played, which moves the saved counter to a level number and asks
 * the level manager for its file; the other side is LevelTypeTable.Read followed by TypeAt. Three
 * tests write their own lists and level files into a temporary content folder, and the last one
 * runs the same comparison on the shipped content.
 */
using Knockabout.Game.Core;
using Knockabout.Game.Level;
using Knockabout.Game.Persistence;
using Knockabout.Game.Tests.Persistence;
using Knockabout.Platform;
using Knockabout.Platform.Logging;

namespace Knockabout.Game.Tests.Level;

public class LevelTypeTableTests
{
    // 3 tutorial, 6 starting and 4 random levels: the random round (4) does not divide the fixed
    // part (9), so a loop counted from the wrong place shows
    private static readonly LevelType[] Kinds =
    [
        LevelType.BaseLevel, LevelType.BaseLevel, LevelType.BonusLevel,
        LevelType.BaseLevel, LevelType.PinkBoss, LevelType.BaseLevel, LevelType.BaseLevel, LevelType.GreenBoss, LevelType.BaseLevel,
        LevelType.BonusLevel, LevelType.BaseLevel, LevelType.PurpleBoss, LevelType.BaseLevel,
    ];

    /// <summary>
    /// File numbers start at 1 while indexes start at 0: Id(0) is "level_001" and Id(12) is
    /// "level_013".
    /// </summary>
    private static string Id(int i) => $"level_{i + 1:000}";

    /// <summary>
    /// The three lists take consecutive runs of the same numbering, so an index into Kinds also
    /// identifies a file: Lists(3, 6, 4) names levels 001 to 003, 004 to 009 and 010 to 013.
    /// </summary>
    private static string Lists(int tutorial, int starting, int random)
    {
        static string Names(int from, int count) => string.Join(", ", Enumerable.Range(from, count).Select(i => $"\"{Id(i)}\""));
        return $$"""{ "tutorialLevels": [{{Names(0, tutorial)}}], "startingLevels": [{{Names(tutorial, starting)}}], "randomLevels": [{{Names(tutorial + starting, random)}}] }""";
    }

    /// <summary>
    /// The data folder lies inside the temporary content, so it goes when the content is disposed.
    /// </summary>
    private static Engine ContentEngine(TempContent content) =>
        new(new EngineOptions { DataFolder = Path.Combine(content.Root, "data"), ContentRoot = content.Root, LogToConsole = false });

    // The file the selection plays at level number `level`, with the counters moved there by the store itself.
    private static string Played(ServicesFixture services, GameSaveManager store, int level)
    {
        store.GameSaveData.overallLevel = level;
        // Level 0 is reached from above, so the counter never has to go below zero. Other levels
        // are reached from below, so int.MaxValue is never stepped past.
        if (level == 0)
        {
            store.IncreaseLevel();
            store.DecreaseLevel();
        }
        else
        {
            store.DecreaseLevel();
            store.IncreaseLevel();
        }
        Assert.Equal(level, store.GameSaveData.overallLevel);
        return services.Levels.GetCurrentLevel().Id;
    }

    [Fact]
    public void Read_GivesEveryLevelNumber_TheKindOfTheLevelTheSelectionPlaysThere()
    {
        // Locals declared with using are disposed in reverse order, so the engine goes before the
        // folder it reads from is deleted.
        using var content = new TempContent();
        content.Write("levels/lists.json", Lists(3, 6, 4));
        for (var i = 0; i < Kinds.Length; i++)
        {
            content.Write($"levels/{Id(i)}.json", $$"""{ "kind": "level", "name": "L{{i}}", "levelType": "{{Kinds[i]}}" }""");
        }
        using var engine = ContentEngine(content);
        using var services = new ServicesFixture();
        // The selection runs on the fixture's engine and the table on the other one, so these
        // counts must match those given to Lists above.
        var store = services.CreateStore(3, 6, 4);

        var table = LevelTypeTable.Read(engine.Assets, engine.Log);

        Assert.Equal(Kinds, table.Types);
        // 3 tutorial and 6 starting levels come before the part that repeats.
        Assert.Equal(9, table.LoopStart);
        // 0 to 129 covers the fixed part and 30 rounds of the random levels; 1000 to 1003 hits
        // each place of a round of four once more, further out.
        int[] levels = [.. Enumerable.Range(0, 130), 1000, 1001, 1002, 1003, 99_999, int.MaxValue - 1, int.MaxValue];
        foreach (var level in levels)
        {
            var played = Played(services, store, level);
            // "levels/level_007.json" is the seventh file written
            var kind = Kinds[int.Parse(played["levels/level_".Length..^".json".Length]) - 1];
            Assert.True(kind == table.TypeAt(level), $"level {level} plays {played} ({kind}) but the table says {table.TypeAt(level)}");
        }
        Assert.Equal(0, engine.Log.ErrorCount);
    }

    [Fact]
    public void Read_CountsMissingAndBrokenLevelFilesAsOrdinary_AndSaysSoInOneLine()
    {
        using var content = new TempContent();
        content.Write("levels/lists.json", Lists(1, 1, 2));
        content.Write($"levels/{Id(0)}.json", """{ "kind": "level", "levelType": "PinkBoss" }""");
        content.Write($"levels/{Id(1)}.json", """{ "kind": "level", "levelType": "Pink" }""");
        content.Write($"levels/{Id(2)}.json", """{ "kind": "level", "levelType": """);
        using var engine = ContentEngine(content);

        var table = LevelTypeTable.Read(engine.Assets, engine.Log);

        // Only the first file is usable: the second names an unknown kind, the third is cut off in
        // the middle of its JSON and the fourth was not written.
        Assert.Equal([LevelType.PinkBoss, LevelType.BaseLevel, LevelType.BaseLevel, LevelType.BaseLevel], table.Types);
        var line = Assert.Single(engine.Log.Recent, e => e.Message.StartsWith("The level track", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.Contains("3 level file(s)", line.Message);
        Assert.Contains($"{Id(1)}, {Id(2)}, {Id(3)}", line.Message);
        // Unusable level files are reported at Info level and must not raise the error count.
        Assert.Equal(0, engine.Log.ErrorCount);
    }

    [Fact]
    public void Read_WithListsItCannotRead_GivesAnEmptyTable_ThatCallsEveryLevelOrdinary()
    {
        using var content = new TempContent();
        // One list is present and valid, yet the table must still come out empty because the other
        // two are missing.
        content.Write("levels/lists.json", """{ "tutorialLevels": ["level_001"] }""");
        using var engine = ContentEngine(content);

        var table = LevelTypeTable.Read(engine.Assets, engine.Log);

        Assert.Empty(table.Types);
        Assert.Contains(engine.Log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("levels/lists.json") && e.Message.Contains("startingLevels"));
        // With no entries there is nothing to index or loop over, so negative and huge numbers
        // must get the ordinary kind too.
        foreach (var level in new long[] { -1, 0, 5, long.MaxValue })
        {
            Assert.Equal(LevelType.BaseLevel, table.TypeAt(level));
        }
    }

    [Fact]
    public void ShippedTable_AgreesWithTheShippedLevelFiles_TheSelectionPlays()
    {
        using var services = new ServicesFixture();
        var store = services.CreateStore();
        var shipped = LevelManager.CreateTemplate(services.Engine.Assets, services.Engine.Log).GetComponent<LevelManager>()!;
        // The selection is given the shipped lists, so both sides of the comparison work from the
        // same levels.
        services.Levels.tutorialLevels = shipped.tutorialLevels;
        services.Levels.startingLevels = shipped.startingLevels;
        services.Levels.randomLevels = shipped.randomLevels;

        var table = LevelTypeTable.Read(services.Engine.Assets, services.Engine.Log);

        Assert.Equal(shipped.TutorialLevelCount + shipped.StartingLevelCount + shipped.randomLevels.Count, table.Types.Length);
        foreach (var level in Enumerable.Range(0, 130).Append(1000).Append(int.MaxValue))
        {
            var file = Played(services, store, level);
            // A listed level without a file is expected to be ordinary, as the table counts it. A
            // file that exists must hold a valid levelType, because a missing or unknown one
            // throws here and fails the test.
            var kind = services.Engine.Assets.Exists(new(file))
                ? Enum.Parse<LevelType>(System.Text.Json.JsonDocument.Parse(services.Engine.Assets.LoadText(new(file))).RootElement.GetProperty("levelType").GetString()!)
                : LevelType.BaseLevel;
            Assert.True(kind == table.TypeAt(level), $"level {level} plays {file} ({kind}) but the track shows {table.TypeAt(level)}");
        }
    }
}
