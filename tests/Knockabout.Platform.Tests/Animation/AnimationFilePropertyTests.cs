using Knockabout.Platform.Assets;
using CsCheck;
using Knockabout.Platform.Animation;
using Knockabout.Tests.Shared;

namespace Knockabout.Platform.Tests.Animation;

/// <summary>
/// The clip, controller and skeleton readers against damaged copies of the shipped files: each
/// reads or throws <see cref="AssetLoadException"/> (never anything else) in the one shape
/// "file: field: problem"; a value of the wrong kind is named at its own field or the list or object holding it.
/// </summary>
public sealed class AnimationFilePropertyTests
{
    /// <summary>
    /// Has to stay above Clips: static initializers run in textual order, and Clips reads this
    /// path.
    /// </summary>
    private static readonly string Content = AnimationFixtures.ContentRoot();

    /// <summary>
    /// Undamaged clips for the controller parser, which resolves clip names against them; a failure
    /// in a controller case therefore comes from the controller text.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, AnimationClip> Clips =
        AnimationClipLoader.LoadFolder(Path.Combine(Content, AnimationLibrary.ClipFolder));

    private static Gen<(string File, JsonMutation Mutation)> Damaged(string folder)
    {
        // The file system promises no order, so the names are sorted to make a generated index
        // mean the same file on every machine.
        var files = Directory.GetFiles(Path.Combine(Content, folder), "*.json").Order(StringComparer.Ordinal).ToArray();
        // Both bounds of Gen.Int are inclusive, hence the minus one. The mutation depends on the
        // text of the chosen file, which is why it is generated inside SelectMany.
        return Gen.Int[0, files.Length - 1].SelectMany(i => JsonMutations.Of(File.ReadAllText(files[i])).Select(m => (Path.GetFileName(files[i]), m)));
    }

    [Fact]
    public void Clip_Damaged_ReadsOrFailsNamingTheFileAndField()
    {
        Damaged(AnimationLibrary.ClipFolder).Sample((file, m) =>
        {
            try
            {
                var clip = AnimationClipLoader.Parse(m.Text, file);
                Assert.True(clip.Length > 0 && float.IsFinite(clip.Length), $"{m}: length {clip.Length}");
            }
            catch (AssetLoadException e)
            {
                Check(file, m, e);
            }
        }, iter: PropertyRuns.Iter(300), threads: 1);
    }

    [Fact]
    public void Controller_Damaged_ReadsOrFailsNamingTheFileAndField()
    {
        Damaged(AnimationLibrary.ControllerFolder).Sample((file, m) =>
        {
            try
            {
                var controller = AnimatorControllerLoader.Parse(m.Text, file, Clips);
                Assert.NotNull(controller.Name);
            }
            catch (AssetLoadException e)
            {
                Check(file, m, e);
            }
        }, iter: PropertyRuns.Iter(200), threads: 1);
    }

    [Fact]
    public void Skeleton_Damaged_ReadsOrFailsNamingTheFileAndField()
    {
        var text = File.ReadAllText(Path.Combine(Content, HumanoidSkeleton.ContentPath));
        JsonMutations.Of(text).Sample(m =>
        {
            try
            {
                HumanoidSkeleton.Parse(m.Text, "humanoid_skeleton.json");
            }
            catch (AssetLoadException e)
            {
                Check("humanoid_skeleton.json", m, e);
            }
        }, iter: PropertyRuns.Iter(200), threads: 1);
    }

    [Theory]
    // a finite double, an infinite float: became a key the clip refused with an ArgumentException
    [InlineData("clip", """{ "name": "a", "length": 1, "tracks": { "Hips": { "rotation": [[0, 1e39, 0, 0]] } } }""", "tracks.Hips.rotation[0][1]")]
    [InlineData("clip", """{ "name": "a", "length": 1e39, "tracks": {} }""", "length")]
    // threw InvalidOperationException when the track's name was read
    [InlineData("clip", """{ "name": "a", "length": 1, "tracks": { "\ud800": { "rotation": [[0, 0, 0, 0]] } } }""", "tracks")]
    [InlineData("controller", """{ "name": "\udc00", "default": "Idle2", "states": { "Idle2": { "clip": "Idle2" } } }""", "name")]
    // a bone a kilometre away broke the physical body built on the skeleton
    [InlineData("skeleton", """{ "bones": [ { "name": "Hips", "position": [0, 1e5, 0] } ] }""", "bones[0].position")]
    public void BrokenFile_FailsNamingTheField(string reader, string json, string field)
    {
        var e = Assert.Throws<AssetLoadException>(() => _ = reader switch
        {
            "clip" => (object)AnimationClipLoader.Parse(json, "a.json"),
            "controller" => AnimatorControllerLoader.Parse(json, "a.json", Clips),
            _ => HumanoidSkeleton.Parse(json, "a.json"),
        });
        Assert.Equal(field, e.Field);
    }

    private static void Check(string file, JsonMutation m, AssetLoadException e)
    {
        Assert.Equal(file, e.File);
        // the one shape of every content error: "file: field: problem"
        Assert.Equal($"{file}: {(e.Field.Length == 0 ? AssetLoadException.WholeFile : e.Field)}: {e.Problem}", e.Message);
        Assert.True(e.InnerException is null or System.Text.Json.JsonException, $"{m}\n{e.InnerException}");
        if (m.Kind == JsonMutationKind.WrongType && m.Path.Length > 0 && !e.Field.StartsWith("line ", StringComparison.Ordinal))
        {
            Assert.True(Ancestors(m.Path).Contains(e.Field), $"{m}\nthe error names '{e.Field}', not {m.Path}: {e.Message}");
        }
    }

    /// <summary>
    /// Yields the path and then each container around it: "tracks.Hips.rotation[0]",
    /// "tracks.Hips.rotation", "tracks.Hips", "tracks". The root, an empty path, is not yielded, so
    /// an error cannot pass by naming nothing.
    /// </summary>
    private static IEnumerable<string> Ancestors(string path)
    {
        while (path.Length > 0)
        {
            yield return path;
            var cut = Math.Max(path.LastIndexOf('.'), path.LastIndexOf('['));
            path = cut < 0 ? "" : path[..cut];
        }
    }
}
