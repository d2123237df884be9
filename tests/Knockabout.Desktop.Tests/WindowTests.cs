namespace Knockabout.Desktop.Tests;

public class WindowTests
{
    [Fact]
    public void Window_DrawsTheScene_AndWritesTheLastFrame_UnderXvfb()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var xvfb = DesktopProcess.FindOnPath("xvfb-run");
        Assert.True(xvfb != null, "xvfb-run is not installed: install the Debian package 'xvfb' (scripts/setup does) to run the window test");
        using var data = new TempFolder();
        // a folder that does not exist yet: the screenshot makes it
        var shot = Path.Combine(data.Path, "shots", "last.png");

        var r = DesktopProcess.Run(["--showcase", "--frames", "30", "--screenshot", shot, "--data-dir", data.Path], wrapper: [xvfb!, "-a"], timeoutSeconds: 120);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        Assert.True(File.Exists(shot), $"no screenshot at {shot}\n{r.Stdout}");
        var png = PngImage.Read(shot);
        Assert.Equal(540, png.Width);
        Assert.Equal(960, png.Height);
        // a real picture has many colours; a failed draw is one flat colour (or a few)
        var colours = new HashSet<(byte, byte, byte)>();
        for (var y = 0; y < png.Height; y += 4)
        {
            for (var x = 0; x < png.Width; x += 4)
            {
                colours.Add(png.Pixel(x, y));
            }
        }
        Assert.True(colours.Count > 200, $"only {colours.Count} colours in the frame");
        // the titles are drawn white: some near-white pixels in the upper half
        var white = 0;
        for (var y = 0; y < png.Height / 2; y++)
        {
            for (var x = 0; x < png.Width; x++)
            {
                var (pr, pg, pb) = png.Pixel(x, y);
                if (pr > 245 && pg > 245 && pb > 245)
                {
                    white++;
                }
            }
        }
        Assert.True(white > 500, $"{white} white pixels: the title text is missing");
        // handedness: the blue ball stands at +X in showcase.json, so it must show on the right
        int left = 0, right = 0;
        for (var y = 300; y < 700; y++)
        {
            for (var x = 0; x < png.Width; x++)
            {
                var (pr, pg, pb) = png.Pixel(x, y);
                if (pb > 200 && pr < 110 && pg < 165)
                {
                    if (x < png.Width / 2)
                    {
                        left++;
                    }
                    else
                    {
                        right++;
                    }
                }
            }
        }
        Assert.True(right > 300 && left * 10 < right, $"ball pixels left {left}, right {right}: +X is not drawn on the right");
        // the UI: the orange PLAY button in the bottom quarter, the dark title panel at the top
        var play = Count(png, 0, png.Height * 3 / 4, png.Width, png.Height, PlayOrange);
        Assert.True(play > 5000, $"{play} PLAY-orange pixels in the bottom quarter: the UI is not drawn");
        Assert.True(Count(png, 0, 0, png.Width, png.Height / 4, PlayOrange) < 50, "PLAY-orange at the top: the UI is drawn upside down");
        var panel = Count(png, 0, 0, png.Width, png.Height / 6, c => c.B > c.R + 20 && c.R < 110 && c.G < 120);
        Assert.True(panel > 20000, $"{panel} dark blue pixels at the top: the title panel is missing");
    }

    [Fact]
    public void Window_ScriptedClickOnPlay_ChangesThePicture_UnderXvfb()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var xvfb = DesktopProcess.FindOnPath("xvfb-run");
        Assert.True(xvfb != null, "xvfb-run is not installed: install the Debian package 'xvfb' (scripts/setup does) to run the window test");
        using var data = new TempFolder();
        var script = Path.Combine(data.Path, "click.txt");
        File.WriteAllText(script, "0.5 down 0.5 0.9\n0.6 up\n");

        var idle = Shot(xvfb!, data.Path, "idle.png", []);
        var clicked = Shot(xvfb!, data.Path, "clicked.png", ["--input-script", script]);

        // the counter under the title reads 1 instead of 0
        var status = Differing(idle, clicked, 200, 115, 340, 165);
        Assert.True(status > 30, $"{status} pixels changed in the counter");
        // the power bar filled from 60 % to 80 %
        bool Green((byte R, byte G, byte B) c) => Near(c, (92, 209, 107));
        int idleGreen = Count(idle, 100, 700, 440, 770, Green), clickedGreen = Count(clicked, 100, 700, 440, 770, Green);
        Assert.True(clickedGreen > idleGreen * 1.2, $"power bar green {idleGreen} before, {clickedGreen} after the click");
        // the figure turned a quarter more than a full turn, showing its side
        var figure = Differing(idle, clicked, 220, 370, 320, 510);
        Assert.True(figure > 500, $"{figure} pixels changed where the figure stands");
        // the button is still drawn, lit by the pointer resting on it
        Assert.True(Count(clicked, 0, clicked.Height * 3 / 4, clicked.Width, clicked.Height, PlayOrange) > 5000);
    }

    private static PngImage Shot(string xvfb, string dataDir, string name, string[] extra)
    {
        var shot = Path.Combine(dataDir, name);
        var r = DesktopProcess.Run(["--showcase", "--frames", "120", "--screenshot", shot, "--data-dir", dataDir, .. extra], wrapper: [xvfb, "-a"], timeoutSeconds: 120);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        return PngImage.Read(shot);
    }

    // the button's colour (#FF7A1A), allowing for its highlight tint and the label's shadow edges
    private static bool PlayOrange((byte R, byte G, byte B) c) => c.R > 225 && c.G is > 100 and < 135 && c.B < 45;

    private static bool Near((byte R, byte G, byte B) c, (int R, int G, int B) target) =>
        Math.Abs(c.R - target.R) < 24 && Math.Abs(c.G - target.G) < 24 && Math.Abs(c.B - target.B) < 24;

    private static int Count(PngImage png, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> match)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                n += match(png.Pixel(x, y)) ? 1 : 0;
            }
        }
        return n;
    }

    private static int Differing(PngImage a, PngImage b, int x0, int y0, int x1, int y1)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var (ar, ag, ab) = a.Pixel(x, y);
                var (br, bg, bb) = b.Pixel(x, y);
                n += Math.Abs(ar - br) + Math.Abs(ag - bg) + Math.Abs(ab - bb) > 30 ? 1 : 0;
            }
        }
        return n;
    }
}
