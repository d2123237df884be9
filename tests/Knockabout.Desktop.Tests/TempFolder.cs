/*
 * Gives a test its own directory under the system temp path, with a GUID in the name to prevent
 * clashes, and lets an IOException during removal pass.
 */
namespace Knockabout.Desktop.Tests;

/// <summary>A fresh temporary folder, removed on dispose.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        // System.IO.Path is written in full because the Path property hides it here.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "knockabout-desktop-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, true);
        }
        catch (IOException)
        {
        }
    }
}
