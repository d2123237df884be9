using System.Globalization;
using Knockabout.Desktop.Rendering;
using Knockabout.Game;
using Knockabout.Game.Persistence;
using Knockabout.Platform;
using Raylib_cs;

namespace Knockabout.Desktop;

/// <summary>
/// The game in a window: each frame the real input goes into the engine, the host steps with the
/// real frame time, and the scene renderer draws. Quits on the close button, when the game asks,
/// or at the --frames / --seconds limit; --screenshot keeps the last frame, --screenshot-every a
/// picture every so many seconds of game time.
/// </summary>
internal static class WindowRun
{
    public static int Run(DesktopOptions options)
    {
        using var host = new GameHost(Program.HostOptions(options, headless: false));
        using var table = new BotTable(host);
        var engine = host.Engine;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // no MSAA: under software GL it costs about 40 % of the frame
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        var settings = DesktopSettings.Of(engine);
        var (width, height, savedSize) = WindowPlacement.StartSize(options, settings.WindowSize);
        Raylib.InitWindow(width, height, "Knockabout");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened (see the messages above); try --headless");
            return Program.ExitFailure;
        }
        var placement = new WindowPlacementRecorder(settings, Restore(width, height, savedSize, settings.WindowPosition), savedSize);
        // Escape belongs to the game (back, pause), not to closing the window
        Raylib.SetExitKey(KeyboardKey.Null);
        var exit = Program.ExitOk;
        // after the window, before the first scene: the sound manager hears the device from the start
        using var audio = Audio.RaylibAudioBackend.Open(engine.Log);
        engine.Audio.Backend = audio;
        try
        {
            using var renderer = new SceneRenderer(engine.Assets.ContentRoot, engine.Log) { ShowStats = options.Debug };
            // before the first scene opens, so every label is laid out with the fonts it is drawn in
            engine.Ui.TextMeasurer = new RaylibTextMeasurer(renderer.Fonts);
            host.Start();
            var display = new WindowDisplay(engine.Log);
            var gamepad = new GamepadFeed(engine.Log);
            var windowInput = new WindowInput(new RaylibInputSource());
            // the frame rate is kept by WindowInput, which polls the input while it waits: the
            // library's own wait polls once a frame, and a click between two polls is lost
            Raylib.SetTargetFPS(0);
            var frames = 0;
            var stats = new FrameStats();
            var nextShot = options.ScreenshotEvery;
            while (true)
            {
                stats.BeginFrame();
                var closing = Raylib.WindowShouldClose();
                placement.Observe(Raylib.GetTime(), PlainWindow());
                // --fps wins over the game's cap (the frame-rate setting) for this run
                var targetFps = options.Fps is { } fps ? (fps == 0 ? -1 : fps) : engine.TargetFrameRate;
                display.Apply(DisplaySettings.Of(engine));
                var dt = frames == 0 ? host.Options.FixedDeltaSeconds : Raylib.GetFrameTime();
                engine.Screen.SetSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                FeedInput(host, gamepad, windowInput);
                host.Step(dt);
                stats.Stepped();
                frames++;
                var last = closing || engine.QuitRequested || HeadlessRun.Done(options, frames, host.GameSeconds);

                Raylib.BeginDrawing();
                renderer.Draw(engine);
                stats.Drawn();
                if (nextShot is { } due && (host.GameSeconds >= due - 1e-6 || last))
                {
                    exit = SaveShot(Path.Combine(options.ScreenshotDir!, string.Create(CultureInfo.InvariantCulture, $"shot_{host.GameSeconds:000.0}.png"))) ?? exit;
                    nextShot = due + options.ScreenshotEvery!.Value;
                    while (nextShot <= host.GameSeconds)
                    {
                        nextShot += options.ScreenshotEvery!.Value;
                    }
                }
                if (last && options.ScreenshotPath != null)
                {
                    if (ScreenCapture.Save(options.ScreenshotPath))
                    {
                        Console.WriteLine($"Screenshot written to {Path.GetFullPath(options.ScreenshotPath)}");
                    }
                    else
                    {
                        Console.Error.WriteLine($"The screenshot could not be written to {options.ScreenshotPath}");
                        exit = Program.ExitFailure;
                    }
                }
                Raylib.EndDrawing();
                if (last)
                {
                    placement.Observe(Raylib.GetTime(), PlainWindow());
                    placement.Flush();
                    if (!StateDump.Write(host, options))
                    {
                        exit = Program.ExitFailure;
                    }
                    break;
                }
                windowInput.WaitForFrame(targetFps, engine.Input, !host.ScriptOwnsPointer);
            }
            table.PrintSummary();
            Console.WriteLine(stats.Summary(frames, engine.Screen.Width, engine.Screen.Height, renderer.Triangles));
            if (host.QuitsOnLoadFailure && host.LoadFailure != null)
            {
                exit = Program.ExitFailure;
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return exit;
    }

    // fits the opened window to the monitors there are now; returns where it ended up
    private static ScreenRect Restore(int width, int height, bool savedSize, (int X, int Y)? saved)
    {
        var monitors = new List<ScreenRect>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors.Add(new ScreenRect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        var (w, h, position) = WindowPlacement.Fit((width, height), savedSize, saved, monitors, Raylib.GetCurrentMonitor());
        if (w != width || h != height)
        {
            Raylib.SetWindowSize(w, h);
        }
        if (position is { } p)
        {
            Raylib.SetWindowPosition(p.X, p.Y);
        }
        var now = Raylib.GetWindowPosition();
        return new ScreenRect(position?.X ?? (int)now.X, position?.Y ?? (int)now.Y, w, h);
    }

    // the window's place and size, or null while the monitor's size stands in for the player's
    private static ScreenRect? PlainWindow()
    {
        if (WindowDisplay.Current != WindowMode.Windowed || Raylib.IsWindowMaximized() || Raylib.IsWindowMinimized())
        {
            return null;
        }
        var at = Raylib.GetWindowPosition();
        return new ScreenRect((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    // one picture of the series; a failure fails the run
    private static int? SaveShot(string path)
    {
        if (ScreenCapture.Save(path))
        {
            Console.WriteLine($"Screenshot written to {Path.GetFullPath(path)}");
            return null;
        }
        Console.Error.WriteLine($"The screenshot could not be written to {path}");
        return Program.ExitFailure;
    }

    private static void FeedInput(GameHost host, GamepadFeed gamepad, WindowInput windowInput)
    {
        var input = host.Engine.Input;
        // a minimised window counts as one in the background
        var focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        input.SetFocused(focused);
        host.Engine.SetApplicationPaused(!focused);
        gamepad.Feed(input);
        // the mouse is the primary pointer (touch points stay empty on the desktop)
        windowInput.Sample(input, !host.ScriptOwnsPointer);
    }
}
