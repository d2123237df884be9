/*
 * Gives loader tests real files on disk: the constructor makes a uniquely named root, chained With
 * calls fill it, and Dispose deletes the tree.
 */
namespace Knockabout.Platform.Tests.Assets;

/// <summary>A temporary content root with a few files, removed on dispose.</summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "knockabout-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public ContentFolder With(string relativePath, string text, bool byteOrderMark = false)
    {
        // Path.Combine drops Root if relativePath is rooted, so pass relative paths.
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text, new System.Text.UTF8Encoding(byteOrderMark));
        return this;
    }

    public void Dispose()
    {
        // A file still held open must not fail the test that used it.
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}
