/*
 * Runs the real game twice under a virtual X display to check that a window size set from outside
 * survives a restart. The first run shares its display with a Python script, which finds the
 * window by its title and resizes it. The second run gets the same data folder and no resize, and
 * its screenshot shows the size the window opened with. Both runs must use that one folder, since
 * it is all that links them.
 */
namespace Knockabout.Desktop.Tests;

public class WindowPlacementWindowTests
{
    // resizes the game's window from outside, as a window manager does when the player drags its edge
    private const string Resizer = """
        import ctypes, sys, time
        x = ctypes.CDLL("libX11.so.6")
        x.XOpenDisplay.restype = ctypes.c_void_p
        x.XOpenDisplay.argtypes = [ctypes.c_char_p]
        x.XDefaultRootWindow.restype = ctypes.c_ulong
        x.XDefaultRootWindow.argtypes = [ctypes.c_void_p]
        x.XQueryTree.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.POINTER(ctypes.c_ulong), ctypes.POINTER(ctypes.c_ulong), ctypes.POINTER(ctypes.POINTER(ctypes.c_ulong)), ctypes.POINTER(ctypes.c_uint)]
        x.XFetchName.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.POINTER(ctypes.c_char_p)]
        x.XResizeWindow.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_uint, ctypes.c_uint]
        x.XFlush.argtypes = [ctypes.c_void_p]
        x.XGetGeometry.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.POINTER(ctypes.c_ulong), ctypes.POINTER(ctypes.c_int), ctypes.POINTER(ctypes.c_int), ctypes.POINTER(ctypes.c_uint), ctypes.POINTER(ctypes.c_uint), ctypes.POINTER(ctypes.c_uint), ctypes.POINTER(ctypes.c_uint)]
        d = x.XOpenDisplay(None)
        if not d:
            sys.exit("no display")
        root = x.XDefaultRootWindow(d)
        end = time.time() + 60
        while time.time() < end:
            r, p, n = ctypes.c_ulong(), ctypes.c_ulong(), ctypes.c_uint()
            kids = ctypes.POINTER(ctypes.c_ulong)()
            x.XQueryTree(d, root, ctypes.byref(r), ctypes.byref(p), ctypes.byref(kids), ctypes.byref(n))
            for i in range(n.value):
                name = ctypes.c_char_p()
                if x.XFetchName(d, kids[i], ctypes.byref(name)) and name.value == b"Knockabout":
                    # the game may still size its window as it starts (a slow start on a busy
                    # machine): resize until the size has held for two seconds
                    want = (int(sys.argv[1]), int(sys.argv[2]))
                    held = 0
                    while held < 4 and time.time() < end:
                        rw, gx, gy = ctypes.c_ulong(), ctypes.c_int(), ctypes.c_int()
                        gw, gh, gb, gd = ctypes.c_uint(), ctypes.c_uint(), ctypes.c_uint(), ctypes.c_uint()
                        x.XGetGeometry(d, kids[i], ctypes.byref(rw), ctypes.byref(gx), ctypes.byref(gy), ctypes.byref(gw), ctypes.byref(gh), ctypes.byref(gb), ctypes.byref(gd))
                        if (gw.value, gh.value) == want:
                            held += 1
                        else:
                            held = 0
                            x.XResizeWindow(d, kids[i], want[0], want[1])
                            x.XFlush(d)
                        time.sleep(0.5)
                    sys.exit(0 if held >= 4 else "the window never kept its new size")
            time.sleep(0.2)
        sys.exit("the game's window never appeared")
        """;

    /// <summary>
    /// Passes without checking anything on systems other than Linux, but fails on Linux when a
    /// needed tool is absent, so a missing install cannot look like a pass.
    /// </summary>
    [Fact]
    public void AResizedWindow_ComesBackAtItsSize_OnTheNextRun_UnderXvfb()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        // The wrapper that starts a virtual X server for the length of one command, so no real
        // screen is needed.
        var xvfb = DesktopProcess.FindOnPath("xvfb-run");
        Assert.True(xvfb != null, "xvfb-run is not installed: install the Debian package 'xvfb' (scripts/setup does) to run the window test");
        var python = DesktopProcess.FindOnPath("python3");
        Assert.True(python != null, "python3 is needed to resize the window from outside");
        // Holds the script, the screenshot and whatever the game stores, and goes away when the
        // test ends.
        using var data = new TempFolder();
        var resizer = Path.Combine(data.Path, "resize.py");
        File.WriteAllText(resizer, Resizer);
        // The -a switch picks a free display number, so tests running side by side do not collide.
        // The screen is larger than 700×500, so the requested size fits. Both runs use the same
        // screen, which keeps its size from explaining a difference.
        string[] screen = [xvfb!, "-a", "-s", "-screen 0 1280x1024x24"];

        // the game and the resizer on one display; the game's exit code is the run's. The run is
        // long enough that the resize lands well before it ends even when the window is slow to
        // appear (a busy machine running the other window tests beside it)
        var first = DesktopProcess.Run(["--seconds", "12", "--data-dir", data.Path],
            wrapper: [.. screen, "sh", "-c", $"\"$@\" & game=$!; '{python}' '{resizer}' 700 500 || exit 9; wait $game", "sh"], timeoutSeconds: 120);
        // The shell returns 9 when the resizer fails; otherwise wait hands on the game's own code.
        // The game's command line follows the wrapper, whose last "sh" fills $0, so "$@" is
        // exactly that command.
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}\n{first.Stdout}\n{first.Stderr}");
        // Checks that the game itself noticed the resize. Without this, a failure in the second
        // run could not be told from a resize that never reached the game.
        Assert.True(first.Stdout.Contains("at 700×500", StringComparison.Ordinal), $"the first run did not end at 700×500\n{first.Stdout}\n{first.Stderr}");

        var shot = Path.Combine(data.Path, "next.png");
        // No size is passed here, so 700×500 can only come from what the first run left in the
        // data folder. One second is enough because nothing has to happen from outside.
        var second = DesktopProcess.Run(["--seconds", "1", "--screenshot", shot, "--data-dir", data.Path], wrapper: screen, timeoutSeconds: 120);

        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}\n{second.Stdout}\n{second.Stderr}");
        var png = PngImage.Read(shot);
        // The picture's size stands for the window's size, compared as a pair so that a failure
        // shows both numbers.
        Assert.Equal((700, 500), (png.Width, png.Height));
    }
}
