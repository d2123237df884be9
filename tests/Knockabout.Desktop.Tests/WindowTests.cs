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

        var r = DesktopProcess.Run(["--frames", "30", "--screenshot", shot, "--data-dir", data.Path], wrapper: [xvfb!, "-a"], timeoutSeconds: 120);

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
        // the showcase title is drawn white: some near-white pixels in the upper half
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
        Assert.True(white > 500, $"{white} white pixels: the title label is missing");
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
    }
}
