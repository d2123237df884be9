using System.Numerics;
using Knockabout.Desktop.Rendering;
using Knockabout.Platform.Logging;
using Raylib_cs;

namespace Knockabout.Desktop;

/// <summary>
/// A window that shows one line instead of the game (a player who started the game from a
/// desktop icon sees no terminal): the line, wrapped, light on dark, until a key, a click, the
/// close button or a few seconds. Writes nothing but --screenshot's picture.
/// </summary>
internal static class MessageWindow
{
    public const double ShowSeconds = 5;

    private const float TextSize = 34f;
    private const float HintSize = 22f;
    private const float Margin = 40f;

    public static void Show(string message, DesktopOptions options)
    {
        if (!DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable))
        {
            return; // the line is on standard error already
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(options.Width, options.Height, "Knockabout");
        if (!Raylib.IsWindowReady())
        {
            return;
        }
        Raylib.SetTargetFPS(30);
        using var log = new Log { WriteToConsole = false };
        try
        {
            using var fonts = new FontLibrary(Path.Combine(AppContext.BaseDirectory, "content"), log);
            var shown = System.Diagnostics.Stopwatch.StartNew();
            var frames = 0;
            while (true)
            {
                frames++;
                // the first frames are always drawn, so the line is on screen before any way out
                var last = Raylib.WindowShouldClose() || shown.Elapsed.TotalSeconds >= ShowSeconds
                    || (frames > 2 && (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)));
                Raylib.BeginDrawing();
                Draw(message, fonts);
                if (last && options.ScreenshotPath != null && !ScreenCapture.Save(options.ScreenshotPath))
                {
                    Console.Error.WriteLine($"The screenshot could not be written to {options.ScreenshotPath}");
                }
                Raylib.EndDrawing();
                if (last)
                {
                    break;
                }
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void Draw(string message, FontLibrary fonts)
    {
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        Raylib.ClearBackground(new Color(20, 23, 34, 255));
        var lines = Wrap(message, fonts.Bold, TextSize, width - 2 * Margin);
        var lineHeight = TextSize * 1.3f;
        var y = height / 2f - lines.Count * lineHeight / 2f - HintSize;
        foreach (var line in lines)
        {
            Raylib.DrawTextEx(fonts.Bold, line, new Vector2(Margin, y), TextSize, TextSize * RaylibTextMeasurer.Tracking, new Color(245, 246, 250, 255));
            y += lineHeight;
        }
        const string hint = "Press any key to close.";
        Raylib.DrawTextEx(fonts.Regular, hint, new Vector2(Margin, y + HintSize), HintSize, HintSize * RaylibTextMeasurer.Tracking, new Color(150, 156, 175, 255));
    }

    // Greedy word wrap; a word longer than the line (a long path) is cut where it no longer fits.
    private static List<string> Wrap(string text, Font font, float size, float maxWidth)
    {
        var spacing = size * RaylibTextMeasurer.Tracking;
        bool Fits(string s) => Raylib.MeasureTextEx(font, s, size, spacing).X <= maxWidth;
        var lines = new List<string>();
        var current = "";
        foreach (var word in text.Split(' '))
        {
            var candidate = current.Length == 0 ? word : current + " " + word;
            if (Fits(candidate))
            {
                current = candidate;
                continue;
            }
            if (current.Length > 0)
            {
                lines.Add(current);
            }
            current = word;
            while (current.Length > 1 && !Fits(current))
            {
                var cut = current.Length - 1;
                while (cut > 1 && !Fits(current[..cut]))
                {
                    cut--;
                }
                lines.Add(current[..cut]);
                current = current[cut..];
            }
        }
        if (current.Length > 0)
        {
            lines.Add(current);
        }
        return lines;
    }
}
