/*
 * Checks that faulty level and environment files are refused with a message that names the file
 * and the field at fault. Each case starts from valid JSON, changes one thing, writes the result
 * to a temporary content folder and loads it through a host started on that folder. Levels start
 * from GoodLevel and are changed by Break; environments start from the shipped meadow file and are
 * changed by a dotted path. The tables pair each fault with the text its error must contain.
 */
using System.Text.Json.Nodes;
using Knockabout.Game.Core;
using Knockabout.Platform.Assets;

namespace Knockabout.Game.Tests.Level;

public class ContentErrorTests
{
    // A valid two-stage level: each case breaks one thing in it.
    private const string GoodLevel = """
        {
          "kind": "level", "name": "Fixture", "levelType": "BaseLevel",
          "stages": [
            { "position": [0, 0, 0], "island": { "shape": "round", "size": [32, 32] },
              "enemies": { "red": 2 },
              "zipline": { "start": [0, 0, 8], "end": [0, 0, -8], "startHeight": 4.5, "endHeight": 3 } },
            { "position": [0, -4, 50], "island": { "shape": "square", "size": [26, 26] },
              "enemies": { "purple": 1 }, "boxes": [ { "position": [2, 0, 2], "gold": true } ], "goldEnemy": true }
          ]
        }
        """;

    /// <summary>
    /// The first text picks the case in Break and the second is a fragment of the expected error.
    /// Stage indexes count from zero, so stages[1] is the last stage of the fixture. A new row
    /// needs a matching case in Break.
    /// </summary>
    public static TheoryData<string, string> LevelCases => new()
    {
        { "name missing", "name: missing" },
        { "no stages", "stages: must hold 1 to 4 entries, found 0" },
        { "five stages", "stages: must hold 1 to 4 entries, found 5" },
        { "no enemies", "stages[0].enemies: a stage needs at least one enemy" },
        { "negative enemies", "stages[0].enemies.red: must lie between 0 and 100, found -1" },
        { "enemies as text", "stages[1].enemies.purple: must be a whole number, found text" },
        { "unknown level type", "levelType: 'Boss' is not one of BaseLevel, BonusLevel, PinkBoss, GreenBoss, PurpleBoss" },
        { "unknown environment", "customEnvironment: no environment 'nowhere'" },
        { "environment with a folder", "customEnvironment: '../levels/x' is not an environment name" },
        { "zipline missing", "stages[0].zipline: missing" },
        { "zipline on the last stage", "stages[1].zipline: the last stage has no next stage to lead to" },
        { "gold enemy early", "stages[0].goldEnemy: only the last stage can end with the gold enemy" },
        { "island too small", "stages[0].island.size: a round island of 24 × 24" },
        { "unknown shape", "stages[1].island.shape: 'star' is not one of round, square" },
        { "position not a vector", "stages[1].position: must be a list of 3 numbers" },
        { "start pole off the stage", "stages[0].zipline.start: [0, 0, 14] is not on this stage's walkable ground" },
        { "end pole off the next stage", "stages[0].zipline.end: [11, 0, 0] is not on the next stage's walkable ground" },
        { "rope uphill", "stages[0].zipline: the rope must run downhill" },
        { "misspelt field", "stages[0].enemys: unknown field" },
        { "safe zone too wide", "stages[0].safeZone: must be below spawnRadius (9), found 9" },
        { "box off the ground", "stages[1].boxes[0].position: [20, 0, 2] is not on the stage's walkable ground" },
        { "player start off the stage", "playerStart: [0, 0, 40] is not on the first stage's walkable ground" },
    };

    /// <summary>
    /// Parses the fixture afresh for each call, so one case cannot leak into the next. The edits
    /// are made in place through first and last, which are nodes of the returned tree.
    /// </summary>
    private static JsonNode Break(string name)
    {
        var level = JsonNode.Parse(GoodLevel)!;
        var stages = level["stages"]!.AsArray();
        var first = stages[0]!;
        var last = stages[1]!;
        switch (name)
        {
            case "name missing": level.AsObject().Remove("name"); break;
            case "no stages": stages.Clear(); break;
            case "five stages":
                // Three copies on top of the two stages make five, one more than the limit of 4.
                for (var i = 0; i < 3; i++)
                {
                    // A JSON node can have only one parent, so adding the stage itself again would
                    // throw; the zipline below is cloned for the same reason.
                    stages.Add(first.DeepClone());
                }
                break;
            // The object stays but is empty, so the complaint is about having no enemies and not
            // about a missing field.
            case "no enemies": first["enemies"] = new JsonObject(); break;
            case "negative enemies": first["enemies"]!["red"] = -1; break;
            case "enemies as text": last["enemies"]!["purple"] = "one"; break;
            case "unknown level type": level["levelType"] = "Boss"; break;
            case "unknown environment": level["customEnvironment"] = "nowhere"; break;
            case "environment with a folder": level["customEnvironment"] = "../levels/x"; break;
            case "zipline missing": first.AsObject().Remove("zipline"); break;
            case "zipline on the last stage": last["zipline"] = first["zipline"]!.DeepClone(); break;
            case "gold enemy early": first["goldEnemy"] = true; break;
            case "island too small": first["island"]!["size"] = new JsonArray(24, 24); break;
            case "unknown shape": last["island"]!["shape"] = "star"; break;
            case "position not a vector": last["position"] = new JsonArray(0, 0); break;
            // Half of the 32 wide island is 16, so 14 is still on the island but too near its
            // edge: walkable ground ends before the rim.
            case "start pole off the stage": first["zipline"]!["start"] = new JsonArray(0, 0, 14); break;
            // The end pole is placed relative to the next stage. Half of that 26 wide island is
            // 13, so 11 again falls in the strip along the edge.
            case "end pole off the next stage": first["zipline"]!["end"] = new JsonArray(11, 0, 0); break;
            // Higher than the start either way: 9 against 4.5 as written, and -4 + 9 = 5 against
            // 4.5 once the second stage's lower position is counted.
            case "rope uphill": first["zipline"]!["endHeight"] = 9; break;
            // The correct enemies field stays in place, so the misspelt one is the only fault.
            case "misspelt field": first["enemys"] = new JsonObject(); break;
            // Equal to the spawn radius of 9 that applies when the file sets none; the limit is
            // strict, so equal is already too wide.
            case "safe zone too wide": first["safeZone"] = 9; break;
            // Far outside: half of the 26 wide square is 13.
            case "box off the ground": last["boxes"]![0]!["position"] = new JsonArray(20, 0, 2); break;
            case "player start off the stage": level["playerStart"] = new JsonArray(0, 0, 40); break;
            // A row whose name has no case fails here, instead of testing an unbroken level.
            default: throw new ArgumentException(name);
        }
        return level;
    }

    /// <summary>
    /// The baseline for the cases below: if the fixture itself were faulty, their errors could come
    /// from something other than the change made.
    /// </summary>
    [Fact]
    public void TheFixture_IsAValidLevel()
    {
        using var content = new TempContent();
        content.Write("levels/good.json", GoodLevel);
        using var host = LevelTestContent.StartHost(content.Root);
        LevelTestContent.LoadTemplate(host, "levels/good.json");
    }

    [Theory]
    [MemberData(nameof(LevelCases))]
    public void LevelBuilder_RejectsABrokenFile_NamingTheFileAndTheField(string fault, string expected)
    {
        using var content = new TempContent();
        content.Write("levels/broken.json", Break(fault).ToJsonString());
        using var host = LevelTestContent.StartHost(content.Root);
        // A failed load does not throw here; the fault is reported in the handle's Error.
        var handle = LevelTestContent.Load(host, "levels/broken.json");
        Assert.False(handle.Succeeded);
        Assert.Null(handle.Result);
        Assert.StartsWith("levels/broken.json: ", handle.Error);
        Assert.Contains(expected, handle.Error);
    }

    /// <summary>
    /// Holds the dotted path of a field, the JSON to put there and a fragment of the expected
    /// error. The value is parsed as JSON, so text needs its own quotes, and a bare null stands for
    /// a field without a value, which is reported as missing.
    /// </summary>
    public static TheoryData<string, string, string> EnvironmentCases => new()
    {
        { "name", "null", "name: missing" },
        { "kind", "\"level\"", "kind: 'level' is not one of environment" },
        { "sky.top", "\"blue\"", "sky.top: 'blue' is not a colour" },
        { "sky.fogEnd", "10", "sky.fogEnd: must lie beyond fogStart (70), found 10" },
        { "sky.sunDirection", "[0, 0, 0]", "sky.sunDirection: must not be zero" },
        { "mainTexture.generator", "\"marble\"", "mainTexture.generator: 'marble' is not one of noise, checker, stripes, bricks, windows, island" },
        { "mainTexture.size", "[64, 9000]", "mainTexture.size: must be two whole numbers of pixels from 1 to 512" },
        { "mainTexture.colour", "\"#FFF\"", "mainTexture.colour: unknown field" },
        { "natureTexture.rocks", "[]", "natureTexture.rocks: must hold at least one colour" },
        { "scenery.rocks.count", "-1", "scenery.rocks.count: must lie between 0 and 80, found -1" },
        { "scenery.clouds.distance", "[90, 40]", "scenery.clouds.distance: the first number (90) must not exceed the second (40)" },
        { "scenery.water.texture.a", "5", "scenery.water.texture.a: must be text, found a number" },
        { "natureTexture.snowCap", "\"#FFFFFF\"", "natureTexture.foliage: missing (foliageShade and snowCap colour the foliage it gives)" },
        { "scenery.rocks.plant", "\"palm\"", "scenery.rocks.plant: 'palm' is not one of fir, cactus" },
        { "scenery.towers", "{ \"base\": -100, \"top\": [-120, 20] }", "scenery.towers.top: must lie above the base (-100), found -120" },
    };

    [Theory]
    [MemberData(nameof(EnvironmentCases))]
    public void EnvironmentFile_WithAFault_FailsAsTemplateAndAsData_NamingTheFileAndTheField(string path, string value, string expected)
    {
        using var content = new TempContent();
        var env = JsonNode.Parse(File.ReadAllText(Path.Combine(LevelTestContent.ContentRoot, "environments/meadow.json")))!;
        var parts = path.Split('.');
        // Walks down to the object that holds the last part: sky.top stops at sky and sets top
        // there. For a path of one part, such as name, the walk is empty and the parent is the
        // whole file.
        var parent = parts[..^1].Aggregate(env, (node, part) => node[part]!);
        // Replaces the field or adds it if it is not there, which is how the unknown field cases
        // come about.
        parent[parts[^1]] = JsonNode.Parse(value);
        content.Write("environments/broken.json", env.ToJsonString());
        using var host = LevelTestContent.StartHost(content.Root);

        var template = LevelTestContent.Load(host, "environments/broken.json");
        // The same file is read a second way, by environment name instead of by path.
        var data = EnvironmentData.LoadAsync(host.Engine.Assets, "broken");
        host.Step();
        Assert.True(data.IsDone);
        if (path == "kind")
        {
            // the loader hands the file to the level builder by its kind; as data it is refused
            Assert.False(template.Succeeded);
        }
        else
        {
            // Both ways must report the fault in exactly the same words.
            Assert.Equal(template.Error, data.Error);
        }
        Assert.False(data.Succeeded);
        Assert.StartsWith("environments/broken.json: ", data.Error);
        Assert.Contains(expected, data.Error);
        // The synchronous load throws where the asynchronous one fills in Error, and the message
        // must match.
        var sync = Assert.Throws<AssetLoadException>(() => EnvironmentData.Load(host.Engine.Assets, "broken"));
        Assert.Equal(data.Error, sync.Message);
    }
}
