/*
 * Checks that JSON text turns into animation clips, controllers and skeletons, and that bad text
 * is refused with an AssetLoadException naming the file and the field. The clip and controller
 * tests pass text straight to Parse, so the file name given there is only a label for the message.
 * Controllers need parsed clips first, because their states look clips up by name in a dictionary.
 * The skeleton test damages the real content file, while the folder test writes its own files to a
 * temporary directory and removes it afterwards.
 */
using Knockabout.Platform.Assets;
using Knockabout.Platform.Animation;
using Knockabout.Platform.Mathematics;

namespace Knockabout.Platform.Tests.Animation;

public class AnimationLoaderTests
{
    /// <summary>
    /// A valid clip, also used as the controllers' "Wave" and as file content in the folder test. A
    /// key is [time, x, y, z]. One track has only rotation keys and leaves out the interpolation,
    /// the other has only a position key and sets "smooth", so one text covers both kinds of key
    /// and the default.
    /// </summary>
    private const string GoodClip = """
        { "name": "Wave", "length": 1.0, "loop": true,
          "tracks": { "RightUpperArm": { "rotation": [[0, 0, 0, -90], [0.5, 0, 0, -60], [1, 0, 0, -90]] },
                      "Hips": { "position": [[0, 0, 0.95, 0]], "interpolation": "smooth" } } }
        """;

    [Fact]
    public void Clip_ReadsKeys_AsEulerDegrees_AndPositions()
    {
        var clip = AnimationClipLoader.Parse(GoodClip, "wave.json");
        Assert.Equal("Wave", clip.Name);
        Assert.Equal(1f, clip.Length);
        Assert.True(clip.Loop);
        var arm = clip.Tracks[clip.IndexOfTrack("RightUpperArm")];
        Assert.Equal(AnimationInterpolation.Linear, arm.Interpolation);
        // Key 1 is [0.5, 0, 0, -60]: time 0.5 s, then −60° about Z. It is stored as a quaternion,
        // so the angle between the two rotations is compared, with a tolerance for rounding.
        Assert.True(MathX.Angle(MathX.Euler(0, 0, -60), arm.RotationKeys[1].Value) < 0.01f);
        var hips = clip.Tracks[clip.IndexOfTrack("Hips")];
        Assert.False(hips.HasRotation);
        Assert.Equal(AnimationInterpolation.Smooth, hips.Interpolation);
        Assert.Equal(0.95f, hips.PositionKeys[0].Value.Y);
    }

    /// <summary>
    /// Misspelt names such as "lenght" are refused, not ignored. Key times may not run backwards
    /// (0.5 then 0.2 blames key 1) or pass the clip's length (2 in a clip of 1 s blames key 0).
    /// Text that breaks off inside an object has no field to blame, so that case looks for a line
    /// instead.
    /// </summary>
    [Theory]
    [InlineData("""{ "length": 1, "tracks": {} }""", "name")]
    [InlineData("""{ "name": "a", "length": 0, "tracks": {} }""", "length")]
    [InlineData("""{ "name": "a", "length": "long", "tracks": {} }""", "length")]
    [InlineData("""{ "name": "a", "length": 1, "loop": "yes", "tracks": {} }""", "loop")]
    [InlineData("""{ "name": "a", "length": 1 }""", "tracks")]
    [InlineData("""{ "name": "a", "length": 1, "tracks": {}, "lenght": 2 }""", "lenght")]
    [InlineData("""{ "name": "a", "length": 1, "tracks": { "Hips": {} } }""", "tracks.Hips")]
    [InlineData("""{ "name": "a", "length": 1, "tracks": { "Hips": { "rotaton": [[0,0,0,0]] } } }""", "tracks.Hips.rotaton")]
    [InlineData("""{ "name": "a", "length": 1, "tracks": { "Hips": { "rotation": [[0,0,0]] } } }""", "tracks.Hips.rotation[0]")]
    [InlineData("""{ "name": "a", "length": 1, "tracks": { "Hips": { "rotation": [[0,0,0,0],[0.5,0,"x",0]] } } }""", "tracks.Hips.rotation[1][2]")]
    [InlineData("""{ "name": "a", "length": 1, "tracks": { "Hips": { "rotation": [[0.5,0,0,0],[0.2,0,0,0]] } } }""", "tracks.Hips.rotation[1]")]
    [InlineData("""{ "name": "a", "length": 1, "tracks": { "Hips": { "position": [[2,0,0,0]] } } }""", "tracks.Hips.position[0]")]
    [InlineData("""{ "name": "a", "length": 1, "tracks": { "Hips": { "rotation": [[0,0,0,0]], "interpolation": "cubic" } } }""", "tracks.Hips.interpolation")]
    [InlineData("""{ "name": "a", "length": 1, "tracks": { "Hips": """, "line")]
    public void Clip_BadFile_NamesTheFileAndTheField(string json, string field)
    {
        var e = Assert.Throws<AssetLoadException>(() => AnimationClipLoader.Parse(json, "clips/bad.json"));
        Assert.StartsWith("clips/bad.json: ", e.Message);
        Assert.Contains(field, e.Message);
    }

    /// <summary>
    /// Both "default" and "next" must name a state of the same controller: with only "Idle"
    /// defined, "Run" is refused in either place.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "c", "default": "Idle", "states": { "Idle": { "clip": "Nope" } } }""", "states.Idle.clip")]
    [InlineData("""{ "name": "c", "default": "Run", "states": { "Idle": { "clip": "Wave" } } }""", "default")]
    [InlineData("""{ "name": "c", "default": "Idle", "states": { "Idle": { "clip": "Wave", "next": "Run" } } }""", "states.Idle.next")]
    [InlineData("""{ "name": "c", "default": "Idle", "states": { "Idle": { "clip": "Wave", "speed": -1 } } }""", "states.Idle.speed")]
    [InlineData("""{ "name": "c", "default": "Idle", "states": { "Idle": { "clip": "Wave", "loops": false } } }""", "states.Idle.loops")]
    [InlineData("""{ "name": "c", "default": "Idle", "states": {} }""", "states")]
    [InlineData("""{ "name": "c", "states": { "Idle": { "clip": "Wave" } } }""", "default")]
    public void Controller_BadFile_NamesTheFileAndTheField(string json, string field)
    {
        // Only "Wave" is known, so "Nope" fails at the clip lookup while the other cases fail for
        // their own reason.
        var clips = new Dictionary<string, AnimationClip> { ["Wave"] = AnimationClipLoader.Parse(GoodClip, "wave.json") };
        var e = Assert.Throws<AssetLoadException>(() => AnimatorControllerLoader.Parse(json, "controllers/bad.json", clips));
        Assert.StartsWith("controllers/bad.json: ", e.Message);
        Assert.Contains(field, e.Message);
    }

    [Fact]
    public void Controller_ReadsStates_WithLoopNextAndSpeed()
    {
        var wave = AnimationClipLoader.Parse(GoodClip, "wave.json");
        var clips = new Dictionary<string, AnimationClip> { ["Wave"] = wave };
        var c = AnimatorControllerLoader.Parse("""
            { "name": "c", "default": "Idle",
              "states": { "Idle": { "clip": "Wave" }, "Once": { "clip": "Wave", "loop": false, "next": "Idle", "speed": 1.5 } } }
            """, "c.json", clips);
        Assert.Equal("Idle", c.DefaultState.Name);
        Assert.True(c.FindState("Idle")!.Loop); // from the clip
        var once = c.FindState("Once")!;
        // The state's own "loop": false wins over the clip's true.
        Assert.False(once.Loop);
        Assert.Equal("Idle", once.Next);
        Assert.Equal(1.5f, once.Speed);
        Assert.Same(wave, once.Clip);
    }

    [Fact]
    public void Skeleton_BadFile_NamesTheFileAndTheField()
    {
        var text = File.ReadAllText(Path.Combine(AnimationFixtures.ContentRoot(), HumanoidSkeleton.ContentPath));
        // Replace returns the text unchanged when nothing matches, so the search strings below
        // must match the content file down to its spacing. Otherwise the undamaged skeleton is
        // parsed and Assert.Throws fails.
        void Bad(string json, string field)
        {
            var e = Assert.Throws<AssetLoadException>(() => HumanoidSkeleton.Parse(json, "skeleton.json"));
            Assert.StartsWith("skeleton.json: ", e.Message);
            Assert.Contains(field, e.Message);
        }
        Bad(text.Replace("\"parent\": \"Spine\",         \"position\": [0, 0.27, 0]", "\"parent\": \"Neck\", \"position\": [0, 0.27, 0]"), "bones[2].parent");
        Bad(text.Replace("\"LeftLowerLeg\"", "\"LeftShin\""), "LeftLowerLeg"); // renamed: the humanoid bone is missing
        Bad(text.Replace("[0, 0.95, 0]", "[0, 0.95]"), "bones[0].position");
    }

    [Fact]
    public void LoadFolder_NamesTheFile_ThatFails()
    {
        var dir = Path.Combine(Path.GetTempPath(), "knockabout-clips-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "a_good.json"), GoodClip);
            File.WriteAllText(Path.Combine(dir, "b_broken.json"), """{ "name": "B", "length": -1, "tracks": {} }""");
            var e = Assert.Throws<AssetLoadException>(() => AnimationClipLoader.LoadFolder(dir));
            Assert.EndsWith("b_broken.json", e.File);
            Assert.Equal("length", e.Field);
            // Both files now define "Wave", so the second one read must fail and point back to the
            // first.
            File.WriteAllText(Path.Combine(dir, "b_broken.json"), GoodClip);
            e = Assert.Throws<AssetLoadException>(() => AnimationClipLoader.LoadFolder(dir));
            Assert.Contains("already defined in a_good.json", e.Message);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
