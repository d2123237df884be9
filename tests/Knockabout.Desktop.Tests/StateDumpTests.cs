/*
 * Runs the desktop program as a separate headless process for five frames and checks where
 * --dump-state can write. The target may lack its last folder, which is then created; any other
 * unusable path must give exit code 1, a message on stderr and an untouched folder tree.
 */
namespace Knockabout.Desktop.Tests;

public class StateDumpTests
{
    /// <summary>
    /// The program's own data goes into a "data" subfolder, so the tests can tell it from anything
    /// the dump creates.
    /// </summary>
    private static DesktopProcess.Result Dump(TempFolder dir, string target) =>
        DesktopProcess.Run(["--headless", "--frames", "5", "--data-dir", Path.Combine(dir.Path, "data"), "--dump-state", target]);

    [Theory]
    [InlineData("folder")]
    [InlineData("folder/")]
    [InlineData("a-file/state.json")]
    [InlineData("missing/too/state.json")]
    public void DumpState_ExitsNonZero_AndCreatesNoFolders_WhenThePathCannotTakeTheFile(string relative)
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(Path.Combine(dir.Path, "folder"));
        File.WriteAllText(Path.Combine(dir.Path, "a-file"), "keep");
        // Sorted, because the file system promises no order and the two listings are compared
        // element by element.
        var before = Directory.GetFileSystemEntries(dir.Path, "*", SearchOption.AllDirectories).Order().ToArray();

        var r = Dump(dir, Path.Combine(dir.Path, relative));

        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        Assert.Contains("The state could not be written to", r.Stderr);
        // The run creates its data folder after the first listing, so paths beginning with it are
        // left out; everything else must match.
        var after = Directory.GetFileSystemEntries(dir.Path, "*", SearchOption.AllDirectories)
            .Where(p => !p.StartsWith(Path.Combine(dir.Path, "data"), StringComparison.Ordinal)).Order().ToArray();
        Assert.Equal(before, after);
        Assert.Equal("keep", File.ReadAllText(Path.Combine(dir.Path, "a-file")));
    }

    [Fact]
    public void DumpState_MakesTheLastFolderOfThePath_WhenItsParentExists()
    {
        using var dir = new TempFolder();
        var target = Path.Combine(dir.Path, "out", "state.json");

        var r = Dump(dir, target);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        Assert.Contains("\"gameSeconds\"", File.ReadAllText(target));
    }
}
