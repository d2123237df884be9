using System.Diagnostics;

namespace Knockabout.Desktop.Tests;

/// <summary>The real program against a data folder it cannot use as it is: in use, a file, a disk that takes no more.</summary>
public class DataFolderTests
{
    private const string LockFileName = "knockabout.lock";

    // Every file under the folder with its bytes (the held lock file by its size: reading it would
    // take a lock of its own): what a run that writes nothing leaves as it was.
    private static SortedDictionary<string, string> Snapshot(string folder) => new(
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories).ToDictionary(
            f => Path.GetRelativePath(folder, f),
            f => Path.GetFileName(f) == LockFileName ? $"{new FileInfo(f).Length} bytes" : Convert.ToBase64String(File.ReadAllBytes(f))),
        StringComparer.Ordinal);

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    // The lock as the game takes it, held by the test: the folder is in use, and nothing else runs on it.
    private static FileStream HoldLock(string folder) =>
        new(Path.Combine(folder, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);

    private static void Played(string folder)
    {
        var first = DesktopProcess.Run(["--headless", "--frames", "20", "--data-dir", folder]);
        Assert.True(first.ExitCode == 0, first.Stderr);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SecondCopy_OnAFolderInUse_SaysSoInOneLine_ExitsNonZero_AndWritesNothing(bool window)
    {
        using var data = new TempFolder();
        Played(data.Path);
        using var held = HoldLock(data.Path);
        var before = Snapshot(data.Path);

        DesktopProcess.Result r;
        string? shot = null;
        if (window)
        {
            if (!OperatingSystem.IsLinux())
            {
                return;
            }
            var xvfb = DesktopProcess.FindOnPath("xvfb-run");
            Assert.True(xvfb != null, "xvfb-run is not installed: install the Debian package 'xvfb' (scripts/setup does) to run the window test");
            using var shots = new TempFolder();
            shot = Path.Combine(shots.Path, "in-use.png");
            // -noreset: a short window run can otherwise end while the virtual server resets, and
            // xvfb-run's clean-up then fails the run with its own exit code and message
            r = DesktopProcess.Run(["--data-dir", data.Path, "--screenshot", shot], wrapper: [xvfb!, "-a", "-s", "-screen 0 1280x1024x24 -noreset"], timeoutSeconds: 120);
            Assert.True(File.Exists(shot), $"the window showed nothing to keep\n{r.Stdout}\n{r.Stderr}");
            // the line is drawn light on dark: a good many near-white pixels
            var png = PngImage.Read(shot);
            var light = 0;
            for (var y = 0; y < png.Height; y++)
            {
                for (var x = 0; x < png.Width; x++)
                {
                    var (pr, pg, pb) = png.Pixel(x, y);
                    light += pr > 200 && pg > 200 && pb > 200 ? 1 : 0;
                }
            }
            Assert.True(light > 300, $"{light} light pixels: the window does not show the line");
        }
        else
        {
            r = DesktopProcess.Run(["--headless", "--frames", "20", "--data-dir", data.Path]);
        }

        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        var line = Assert.Single(Lines(r.Stderr));
        Assert.Contains("another copy of the game", line, StringComparison.Ordinal);
        Assert.Contains(data.Path, line, StringComparison.Ordinal);
        Assert.Equal(before, Snapshot(data.Path));
    }

    [Fact]
    public void RunningGame_HoldsItsFolder_SoASecondCopyNeitherRunsNorTruncatesItsLog()
    {
        using var data = new TempFolder();
        using var first = DesktopProcess.Start(["--headless", "--data-dir", data.Path]);
        try
        {
            var started = Stopwatch.StartNew();
            while (first.StandardOutput.ReadLine() is { } line && !line.Contains("Data folder:", StringComparison.Ordinal))
            {
                Assert.True(started.Elapsed.TotalSeconds < 60, "the first copy did not start");
            }
            var log = Path.Combine(data.Path, "knockabout.log");
            // the console has the line a moment before the file does
            var logged = "";
            while (!logged.Contains("Data folder:", StringComparison.Ordinal))
            {
                Assert.True(started.Elapsed.TotalSeconds < 60, $"the first copy logged nothing to its file: '{logged}'");
                Thread.Sleep(20);
                logged = File.ReadAllText(log);
            }

            var second = DesktopProcess.Run(["--headless", "--frames", "20", "--data-dir", data.Path]);

            Assert.True(second.ExitCode == 1, $"exit {second.ExitCode}\n{second.Stdout}\n{second.Stderr}");
            Assert.Contains("another copy of the game", second.Stderr, StringComparison.Ordinal);
            Assert.StartsWith(logged, File.ReadAllText(log), StringComparison.Ordinal);
        }
        finally
        {
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }
        // the lock dies with its holder: the folder is free again
        Played(data.Path);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DataFolder_ThatIsAFile_IsRefusedInOneLine_WithExitCode2(bool perUser)
    {
        using var home = new TempFolder();
        string file;
        DesktopProcess.Result r;
        if (perUser)
        {
            file = Path.Combine(home.Path, "knockabout");
            File.WriteAllText(file, "not a folder");
            r = DesktopProcess.Run(["--headless", "--frames", "5"], new Dictionary<string, string?> { ["XDG_DATA_HOME"] = home.Path });
        }
        else
        {
            file = Path.Combine(home.Path, "data.txt");
            File.WriteAllText(file, "not a folder");
            r = DesktopProcess.Run(["--headless", "--frames", "5", "--data-dir", file]);
        }

        Assert.True(r.ExitCode == 2, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        var line = Assert.Single(Lines(r.Stderr));
        Assert.Contains(file, line, StringComparison.Ordinal);
        Assert.Contains("is a file", line, StringComparison.Ordinal);
        Assert.Equal("not a folder", File.ReadAllText(file));
    }

    [Fact]
    public void Quitting_WithALogTheDiskCannotTake_SaysSoOnce_AndEndsCleanly()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        using var data = new TempFolder();
        // every write to the log fails as on a full disk; the saves beside it still work
        File.CreateSymbolicLink(Path.Combine(data.Path, "knockabout.log"), "/dev/full");

        var r = DesktopProcess.Run(["--headless", "--frames", "60", "--data-dir", data.Path]);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        var line = Assert.Single(Lines(r.Stderr));
        Assert.Contains("log file", line, StringComparison.Ordinal);
        Assert.Contains("Headless run: 60 frames", r.Stdout, StringComparison.Ordinal);
    }
}
