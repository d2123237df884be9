using Knockabout.Platform.Assets;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Tests.Assets;

public class UnreadableTextTests
{
    [Theory]
    [InlineData("""{"kind":"thing","\ud800":1}""", "(file)")]
    [InlineData("""{"kind":"thing","parts":[{"name":"a"},{"name":"\udfff"}]}""", "parts[1].name")]
    public void TemplateFile_WithHalfASurrogatePair_FailsNamingTheField_BeforeAnyBuilderSeesIt(string json, string where)
    {
        // a name of the root was read while the builder was being looked for, and threw past the
        // loader's errors; a text deeper down threw inside whichever builder read it
        using var content = new ContentFolder().With("things/a.json", json);
        using var t = new TestEngine(contentRoot: content.Root);
        var built = 0;
        t.Engine.Assets.RegisterTemplateBuilder("thing", (_, _) =>
        {
            built++;
            return SceneObject.CreateTemplate("thing");
        });
        var e = Assert.Throws<AssetLoadException>(() => t.Engine.Assets.LoadTemplate(new AssetReference("things/a.json")));
        Assert.Equal($"things/a.json: {where}: holds a name or text that is not valid Unicode (half of a surrogate pair)", e.Message);
        Assert.Equal(0, built);
    }
}
