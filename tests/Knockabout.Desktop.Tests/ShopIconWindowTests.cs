namespace Knockabout.Desktop.Tests;

public class ShopIconWindowTests
{
    // the equipped tile's green (the shop's "in use" background)
    private static readonly (int R, int G, int B) EquippedGreen = (158, 230, 107);

    // the flat bat figure's wood, light wood and grip: a tile of only these (and their edges) is the figure
    private static readonly (int R, int G, int B)[] FigureColours = [(194, 133, 77), (224, 171, 110), (51, 51, 64)];

    [Fact]
    public void Shop_ShowsTheBatPictureRenderedFromItsModel_UnderXvfb()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var xvfb = DesktopProcess.FindOnPath("xvfb-run");
        Assert.True(xvfb != null, "xvfb-run is not installed: install the Debian package 'xvfb' (scripts/setup does) to run the window test");
        using var data = new TempFolder();
        var script = Path.Combine(data.Path, "shop.txt");
        // the main menu's shop button, held a tenth of a second
        File.WriteAllText(script, "1.5 down 0.12 0.92\n1.6 up\n");
        var shot = Path.Combine(data.Path, "shop.png");

        var r = DesktopProcess.Run(["--seconds", "4", "--input-script", script, "--screenshot", shot, "--data-dir", data.Path], wrapper: [xvfb!, "-a"], timeoutSeconds: 120);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        Assert.Contains("pictures drawn", r.Stdout);
        var png = PngImage.Read(shot);
        // a fresh save holds the bat only: its tile is the one green tile in the shop's half
        int x0 = png.Width, y0 = png.Height, x1 = 0, y1 = 0, green = 0;
        for (var y = png.Height / 2; y < png.Height; y++)
        {
            for (var x = 0; x < png.Width; x++)
            {
                if (Near(png.Pixel(x, y), EquippedGreen, 6))
                {
                    (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x), Math.Max(y1, y));
                    green++;
                }
            }
        }
        Assert.True(green > 4000, $"{green} green pixels: the shop with the equipped bat is not open");
        // the picture lies between the name at the top and the state at the bottom
        var h = y1 - y0;
        var (ax0, ay0, ax1, ay1) = (x0 + 8, y0 + h * 14 / 100, x1 - 8, y0 + h * 80 / 100);
        var colours = new HashSet<(byte, byte, byte)>();
        int offFigure = 0, darkN = 0, woodN = 0;
        double darkX = 0, darkY = 0, woodX = 0, woodY = 0;
        for (var y = ay0; y < ay1; y++)
        {
            for (var x = ax0; x < ax1; x++)
            {
                var c = png.Pixel(x, y);
                if (Near(c, EquippedGreen, 20))
                {
                    continue;
                }
                colours.Add(c);
                offFigure += FigureColours.Any(f => Near(c, f, 14)) ? 0 : 1;
                if (Math.Max(c.R, Math.Max(c.G, c.B)) < 90)
                {
                    (darkX, darkY, darkN) = (darkX + x, darkY + y, darkN + 1);
                }
                else if (c.R > c.B + 60 && c.G > c.B + 20)
                {
                    (woodX, woodY, woodN) = (woodX + x, woodY + y, woodN + 1);
                }
            }
        }
        // flat shapes give their few colours and a rim of edge blends (about 120 colours, 100
        // pixels off the figure's palette); a lit model gives gradients all over
        Assert.True(colours.Count > 250 && offFigure > 300, $"{colours.Count} colours, {offFigure} pixels off the flat figure's palette: the bat is not the rendered picture");
        // upright and not mirrored: the dark grip at the lower left of the wooden barrel
        Assert.True(darkN > 20 && woodN > 100, $"{darkN} grip and {woodN} wood pixels: the bat is missing");
        Assert.True(darkX / darkN < woodX / woodN - 8 && darkY / darkN > woodY / woodN + 8,
            $"grip at ({darkX / darkN:0}, {darkY / darkN:0}), wood at ({woodX / woodN:0}, {woodY / woodN:0}): the picture is flipped");
    }

    private static bool Near((byte R, byte G, byte B) c, (int R, int G, int B) target, int tolerance) =>
        Math.Abs(c.R - target.R) < tolerance && Math.Abs(c.G - target.G) < tolerance && Math.Abs(c.B - target.B) < tolerance;
}
