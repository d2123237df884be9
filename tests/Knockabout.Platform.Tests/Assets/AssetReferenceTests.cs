/*
 * Checks how AssetReference normalises a path and which paths it turns down. Accepted spellings
 * must end in one canonical Id, and refused ones must give the same reason from the throwing
 * constructor and from TryCreate.
 */
using Knockabout.Platform.Assets;

namespace Knockabout.Platform.Tests.Assets;

public sealed class AssetReferenceTests
{
    [Theory]
    [InlineData("levels/level_001.json", "levels/level_001.json")]
    [InlineData(@"levels\level_001.json", "levels/level_001.json")]
    [InlineData("./levels//a/../level_002.json", "levels/level_002.json")]
    public void AssetReference_TidiesThePath_WhenItStaysInsideTheContentRoot(string id, string expected)
    {
        var r = new AssetReference(id);

        Assert.Equal(expected, r.Id);
        // Equality follows the tidied path, so two spellings of one file compare equal.
        Assert.Equal(new AssetReference(expected), r);
    }

    /// <summary>
    /// In "levels/../../secrets.json" the first ".." only returns to the root and the second climbs
    /// above it, while "levels/.." stops on the root itself.
    /// </summary>
    [Theory]
    [InlineData("/etc/passwd", "rooted")]
    [InlineData(@"C:\content\a.json", "rooted")]
    [InlineData("../secrets.json", "leaves the content root")]
    [InlineData("levels/../../secrets.json", "leaves the content root")]
    [InlineData("levels/..", "names the content root")]
    [InlineData("  ", "relative to the content root")]
    public void AssetReference_Refuses_PathsOutsideTheContentRoot(string id, string reason)
    {
        var error = Assert.Throws<ArgumentException>(() => new AssetReference(id));

        Assert.Contains(reason, error.Message);
        Assert.False(AssetReference.TryCreate(id, out var r, out var why));
        Assert.False(r.IsValid);
        Assert.Contains(reason, why);
    }
}
