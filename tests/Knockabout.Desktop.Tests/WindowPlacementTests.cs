/*
 * Checks how the desktop window's size and place are chosen at start, saved while it runs and read
 * back later. StartSize picks between command-line and saved sides, and Fit brings a size and
 * place onto the known monitors. WindowPlacementRecorder watches the window rectangle over time
 * and stores it through DesktopSettings, whose values live in the engine's prefs. The tests of
 * saving use real hosts on a temporary data folder; the others are plain calculations.
 */
using Knockabout.Game;
using Knockabout.Game.Persistence;

namespace Knockabout.Desktop.Tests;

public class WindowPlacementTests
{
    /// <summary>
    /// The two monitors stand side by side: this one spans x 0 to 1920, the other 1920 to 3200 and
    /// is 56 px less tall.
    /// </summary>
    private static readonly ScreenRect Left = new(0, 0, 1920, 1080);
    private static readonly ScreenRect Right = new(1920, 0, 1280, 1024);

    /// <summary>
    /// How the expected numbers come about: at x = 2900 an 800 px window would end at 3700, so it
    /// moves left to 3200 - 800 = 2400. Centred on the first monitor it sits at ((1920 - 800) / 2,
    /// (1080 - 600) / 2) = (560, 240). A height of 2160 on the 1024 px monitor scales the width to
    /// 540 × 1024 / 2160 = 256. Without a place the fallback monitor sets the limit: 4000 × 2000
    /// times 0.48 gives 1920 × 960.
    /// </summary>
    public static TheoryData<string, int, int, int?, int?, bool, int, int, int?, int?> Cases => new()
    {
        // name, size, saved place, fit size, expected size and place
        { "on the first monitor stays", 800, 600, 100, 50, true, 800, 600, 100, 50 },
        { "on the second monitor stays", 800, 600, 2000, 100, true, 800, 600, 2000, 100 },
        { "half off the right edge comes back on", 800, 600, 2900, 100, true, 800, 600, 2400, 100 },
        { "off every monitor is centred on the fallback", 800, 600, 9000, 9000, true, 800, 600, 560, 240 },
        { "taller than its monitor shrinks keeping shape", 540, 2160, 2000, 0, true, 256, 1024, 2000, 0 },
        { "a command-line size is not shrunk", 540, 2160, 2000, 0, false, 540, 2160, 2000, 0 },
        { "no saved place leaves it to the window manager", 4000, 2000, null, null, true, 1920, 960, null, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Fit_KeepsTheWindowOnAMonitor_WhenRestoring(string name, int w, int h, int? x, int? y, bool fitSize, int ew, int eh, int? ex, int? ey)
    {
        (int, int)? place = x is { } px && y is { } py ? (px, py) : null;
        (int, int)? expected = ex is { } qx && ey is { } qy ? (qx, qy) : null;

        var fitted = WindowPlacement.Fit((w, h), fitSize, place, [Left, Right], fallbackMonitor: 0);

        Assert.True((ew, eh, expected) == fitted, $"{name}: got {fitted}");
    }

    [Fact]
    public void Fit_ChangesNothing_WhenNoMonitorIsKnown()
    {
        // With an empty monitor list there is nothing to fit to, so size and place come back as
        // given even though fitting is on.
        Assert.Equal((5000, 5000, ((int, int)?)(-9000, 9000)), WindowPlacement.Fit((5000, 5000), true, (-9000, 9000), [], 0));
    }

    /// <summary>
    /// Sides are chosen one by one: with only the width given, 640 joins the saved height of 700.
    /// The last value is true only when both sides come from the saved size.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1000, 700, true)]
    [InlineData(true, false, 640, 700, false)]
    [InlineData(false, true, 1000, 480, false)]
    public void StartSize_CommandLineSidesWinOverTheSavedSize(bool widthGiven, bool heightGiven, int ew, int eh, bool fromSaved)
    {
        var o = new DesktopOptions { Width = widthGiven ? 640 : DesktopOptions.DefaultWidth, WidthGiven = widthGiven, Height = heightGiven ? 480 : DesktopOptions.DefaultHeight, HeightGiven = heightGiven };

        Assert.Equal((ew, eh, fromSaved), WindowPlacement.StartSize(o, (1000, 700)));
        // With no saved size the options' own sides are used, given or default, and the result
        // does not count as saved.
        Assert.Equal((o.Width, o.Height, false), WindowPlacement.StartSize(o, null));
    }

    [Fact]
    public void Recorder_WritesADragOnceItRests_NotEveryFrame()
    {
        using var data = new TempFolder();
        using var host = Host(data);
        var settings = DesktopSettings.Of(host.Engine);
        var prefs = Path.Combine(data.Path, "prefs.json");
        var recorder = new WindowPlacementRecorder(settings, new ScreenRect(0, 0, 800, 600), openedAtSavedSize: true);

        // a drag: the window moves every frame for a second
        for (var f = 0; f < 60; f++)
        {
            recorder.Observe(f / 60.0, new ScreenRect(f * 5, f, 800, 600));
        }
        // The last move was at 59/60 s and the window never rested, so nothing may have been
        // stored yet, neither in the settings nor, as checked next, on disk.
        Assert.Null(settings.WindowPosition);
        Assert.False(File.Exists(prefs) && File.ReadAllText(prefs).Contains(DesktopSettings.WindowXKey), "written during the drag");

        // The same rectangle as in the last frame of the drag: only time has passed, more than
        // SettleSeconds since that move.
        recorder.Observe(1.0 + WindowPlacementRecorder.SettleSeconds, new ScreenRect(59 * 5, 59, 800, 600));

        Assert.Equal((295, 59), settings.WindowPosition);
        Assert.Equal((800, 600), settings.WindowSize);
        Assert.Contains("\"desktop.windowX\":{\"i\":295}", File.ReadAllText(prefs));
    }

    [Fact]
    public void Recorder_KeepsTheSavedSize_UntilTheCommandLineSizedWindowIsResized()
    {
        using var data = new TempFolder();
        using var host = Host(data);
        var settings = DesktopSettings.Of(host.Engine);
        settings.SaveWindowPlacement((10, 10), (1000, 700));
        // The window opened at 640 × 480 from the command line while 1000 × 700 is saved. The
        // false flag tells the recorder that its opening size is not the user's saved one.
        var recorder = new WindowPlacementRecorder(settings, new ScreenRect(10, 10, 640, 480), openedAtSavedSize: false);

        recorder.Observe(0, new ScreenRect(50, 60, 640, 480));
        recorder.Observe(0, null);  // fullscreen for a while: its size is the monitor's
        // Flush stores what is pending without waiting for the window to settle; the clock in this
        // test has not moved yet.
        recorder.Flush();
        Assert.Equal(((50, 60), (1000, 700)), (settings.WindowPosition!.Value, settings.WindowSize!.Value));

        // Now the size differs from the opening 640 × 480, so it counts as a resize and replaces
        // the saved one.
        recorder.Observe(1, new ScreenRect(50, 60, 900, 500));
        recorder.Flush();
        Assert.Equal((900, 500), settings.WindowSize);
    }

    [Fact]
    public void SavedPlacement_IsReadBack_AndATooSmallSizeReadsAsNone()
    {
        using var data = new TempFolder();
        // Three hosts open the same folder in turn, each disposed before the next, so what a later
        // one reads must have come from disk. The negative x is a valid place and must survive.
        using (var host = Host(data))
        {
            DesktopSettings.Of(host.Engine).SaveWindowPlacement((-300, 40), (720, 1280));
        }
        using (var host = Host(data))
        {
            var s = DesktopSettings.Of(host.Engine);
            Assert.Equal(((-300, 40), (720, 1280)), (s.WindowPosition!.Value, s.WindowSize!.Value));
            // Overwrites the stored width alone, past SaveWindowPlacement. The height of 1280 is
            // still there, yet the size as a whole must read as null.
            host.Engine.Prefs.SetInt(DesktopSettings.WindowWidthKey, 3);
            host.Engine.Prefs.Flush();
        }
        using (var host = Host(data))
        {
            Assert.Null(DesktopSettings.Of(host.Engine).WindowSize);
        }
    }

    /// <summary>
    /// Uses the caller's folder for its data, so a test can read prefs.json itself or open a second
    /// host on the same settings.
    /// </summary>
    private static GameHost Host(TempFolder data) => new(new GameHostOptions { DataDir = data.Path, LogToConsole = false });
}
