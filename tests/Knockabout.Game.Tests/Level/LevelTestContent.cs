/*
 * Sets up headless game hosts for tests and loads level or environment templates through them.
 * StartHost comes first, because it registers the two template builders; Load then starts a
 * request and steps a frame, LoadTemplate adds the check that it succeeded, and Instantiate goes
 * on to a live copy. A test that needs level files of its own creates a TempContent, writes into
 * it and points a host or engine at its Root.
 */
using Knockabout.Game.Level;
using Knockabout.Platform.Assets;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Tests.Level;

/// <summary>Hosts with the level and environment builders registered, and loads through the asset loader.</summary>
internal static class LevelTestContent
{
    public static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    public static string[] LevelFiles => Files("levels", "level_*.json");

    public static string[] EnvironmentFiles => Files("environments", "*.json");

    public static GameHost StartHost(string? contentRoot = null)
    {
        var host = GameHost.CreateHeadless(showcase: true, contentRoot: contentRoot ?? ContentRoot);
        host.Start();
        LevelTemplateBuilder.Register(host.Engine.Assets);
        EnvironmentTemplateBuilder.Register(host.Engine.Assets);
        return host;
    }

    /// <summary>Starts a load and steps one frame: deterministic loads finish at the next frame start.</summary>
    public static AssetLoadHandle<SceneObject> Load(GameHost host, string file)
    {
        var handle = host.Engine.Assets.LoadTemplateAsync(new AssetReference(file));
        Assert.False(handle.IsDone);
        host.Step();
        Assert.True(handle.IsDone, $"{file} had not finished loading the frame after");
        // Success is not asserted here, so a test of broken content can use this method and read
        // the handle's error itself.
        return handle;
    }

    public static SceneObject LoadTemplate(GameHost host, string file)
    {
        var handle = Load(host, file);
        Assert.True(handle.Succeeded, handle.Error);
        return handle.Result!;
    }

    public static SceneObject Instantiate(GameHost host, string file)
    {
        var copy = host.Engine.Instantiate(LoadTemplate(host, file));
        // The copy has been through one frame by the time the test looks at it.
        host.Step();
        return copy;
    }

    /// <summary>
    /// GetFiles promises no order, so the names are sorted ordinally to come out the same on every
    /// machine. They are asset names with a forward slash, such as "levels/level_001.json", not
    /// disk paths.
    /// </summary>
    private static string[] Files(string folder, string pattern) =>
        [.. Directory.GetFiles(Path.Combine(ContentRoot, folder), pattern).Select(p => $"{folder}/{Path.GetFileName(p)}").Order(StringComparer.Ordinal)];
}

/// <summary>A content folder of its own for a test: the shipped environments and player files plus files the test writes.</summary>
internal sealed class TempContent : IDisposable
{
    public TempContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "knockabout-content-" + Guid.NewGuid().ToString("N"));
        var environments = Path.Combine(Root, "environments");
        Directory.CreateDirectory(environments);
        Directory.CreateDirectory(Path.Combine(Root, "levels"));
        foreach (var file in Directory.GetFiles(Path.Combine(LevelTestContent.ContentRoot, "environments")))
        {
            File.Copy(file, Path.Combine(environments, Path.GetFileName(file)));
        }
        // every level holds the player, built from these
        foreach (var folder in new[] { "characters", "weapons", "props", Path.Combine("animation", "clips"), Path.Combine("animation", "controllers") })
        {
            Directory.CreateDirectory(Path.Combine(Root, folder));
            // GetFiles does not descend into subfolders, which is why the two animation folders
            // are listed by their own paths.
            foreach (var file in Directory.GetFiles(Path.Combine(LevelTestContent.ContentRoot, folder)))
            {
                File.Copy(file, Path.Combine(Root, folder, Path.GetFileName(file)));
            }
        }
    }

    public string Root { get; }

    /// <summary>
    /// The path is relative to Root and its folder must exist already, since WriteAllText creates
    /// the file but not the folder. An existing file is replaced.
    /// </summary>
    public void Write(string file, string text) => File.WriteAllText(Path.Combine(Root, file), text);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
            // a leftover temp folder is harmless
        }
    }
}
