/*
 * Copies shipped content into a temporary folder, damages one file there by writing new text, and
 * checks the exact error that comes out. xUnit builds a new instance of the class for each test
 * case, so a case starts from undamaged copies and Dispose removes them afterwards. The damage has
 * to be written before the load, because the loaders read from that folder. Some tests expect the
 * exception from the loader itself, others the line that a caller logs in its place.
 */
using Knockabout.Game.Core;
using Knockabout.Game.Player;
using Knockabout.Game.Core.Startup;
using Knockabout.Platform;
using Knockabout.Platform.Animation;
using Knockabout.Platform.Assets;
using Knockabout.Platform.Logging;

namespace Knockabout.Game.Tests.Level;

/// <summary>
/// Damaged content that once threw past its loader's documented error (found by the property
/// tests): each now fails with that error, naming the file and the field.
/// </summary>
public sealed class ContentFaultTests : IDisposable
{
    /// <summary>
    /// The Guid gives each instance a folder of its own, so test classes running in parallel cannot
    /// overwrite each other's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "knockabout-contentfault-" + Guid.NewGuid().ToString("N"));

    public ContentFaultTests()
    {
        foreach (var folder in new[] { "characters", "animation", "environments", "levels" })
        {
            foreach (var file in Directory.GetFiles(Path.Combine(LevelTestContent.ContentRoot, folder), "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(_root, Path.GetRelativePath(LevelTestContent.ContentRoot, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        }
        // The showcase file lies directly in the content root, so the folder loop above does not
        // reach it.
        File.Copy(Path.Combine(LevelTestContent.ContentRoot, Showcase.FileName), Path.Combine(_root, Showcase.FileName));
    }

    public void Dispose() => Directory.Delete(_root, true);

    private string Read(string file) => File.ReadAllText(Path.Combine(_root, file));

    private void Write(string file, string text) => File.WriteAllText(Path.Combine(_root, file), text);

    /// <summary>
    /// The data folder sits under _root too, so Dispose deletes what the engine writes there along
    /// with the content.
    /// </summary>
    private Engine NewEngine() => new(new EngineOptions { DataFolder = Path.Combine(_root, "data"), ContentRoot = _root, LogToConsole = false });

    [Fact]
    public void EnvironmentWithHalfASurrogatePair_FailsNamingTheField_AndTheLevelListsGoOn()
    {
        // threw InvalidOperationException out of EnvironmentData.Load, and so out of the level lists' start-up
        Write("environments/sunset.json", Read("environments/sunset.json").Replace("\"name\": \"sunset\"", "\"name\": \"\\ud800\"", StringComparison.Ordinal));
        using var engine = NewEngine();
        var e = Assert.Throws<AssetLoadException>(() => EnvironmentData.Load(engine.Assets, "sunset"));
        Assert.Equal("environments/sunset.json: name: holds a name or text that is not valid Unicode (half of a surrogate pair)", e.Message);
        using var log = new Log { WriteToConsole = false };
        LevelManager.CreateTemplate(engine.Assets, log);
        Assert.Contains(log.Recent, l => l.Message.StartsWith("levels/lists.json: environments: 'sunset' could not be loaded: environments/sunset.json: name:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row gives the text to find, its replacement and the message expected after the file
    /// name. 1e39 is valid JSON but exceeds the largest float, about 3.4e38. The radius -2147483649
    /// is reported as -2.1474836E+09 because it has already been rounded to a float.
    /// </summary>
    public static TheoryData<string, string, string> BrokenBodies => new()
    {
        // threw InvalidOperationException (the root is read as an object)
        { "", "[1, 2]", "(file): the file must hold one JSON object, found a list" },
        // threw ArgumentOutOfRangeException from the layer setter
        { "\"layer\": 8", "\"layer\": 1000000000", "layer: expected a physics layer from 0 to 31, found 1000000000" },
        // was taken as infinity
        { "\"mass\": 12", "\"mass\": 1e39", "limbs.Hips.mass: must be a number within the range of a float, found 1e39" },
        // broke the physics world when the body was placed ("bounding box is too large")
        { "\"radius\": 0.16", "\"radius\": -2147483649", "limbs.Head.radius: must lie between 0.01 and 10, found -2.1474836E+09" },
        { "\"name\": \"Player\"", "\"name\": \"\\udc00\"", "name: holds a name or text that is not valid Unicode (half of a surrogate pair)" },
    };

    [Theory]
    [MemberData(nameof(BrokenBodies))]
    public void BrokenBody_FailsNamingTheFileAndField(string find, string replace, string message)
    {
        var text = Read(RagdollBodyTemplate.PlayerBodyPath);
        // An empty find text means the replacement becomes the whole file, since string.Replace
        // throws on an empty search string. If a find text no longer occurs in the shipped body,
        // the file stays undamaged and the Assert.Throws below fails.
        Write(RagdollBodyTemplate.PlayerBodyPath, find.Length == 0 ? replace : text.Replace(find, replace, StringComparison.Ordinal));
        var library = AnimationLibrary.Load(_root);
        var e = Assert.Throws<AssetLoadException>(() => RagdollBodyTemplate.Build(_root, RagdollBodyTemplate.PlayerBodyPath, library));
        Assert.Equal($"{RagdollBodyTemplate.PlayerBodyPath}: {message}", e.Message);
    }

    [Fact]
    public void Showcase_WithABrokenClip_LogsTheClipsError_InsteadOfThrowing()
    {
        // AssetLoadException was not among the errors the showcase caught
        Write("animation/clips/idle2.json", "{ \"name\": \"Idle2\", \"length\": 1e39, \"tracks\": {} }");
        using var engine = NewEngine();
        ShowcaseRagdolls.Build(engine);
        // Single also demands that the broken clip causes exactly one error line, not a chain of
        // follow-up errors.
        var error = Assert.Single(engine.Log.Recent, l => l.Level == LogLevel.Error).Message;
        Assert.Contains("idle2.json: length: must be a number within the range of a float, found 1e39", error);
    }
}
