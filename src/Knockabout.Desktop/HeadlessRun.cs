using System.Diagnostics;
using System.Globalization;
using Knockabout.Game;
using Knockabout.Game.Core;

namespace Knockabout.Desktop;

/// <summary>
/// The game without a window: the host stepped on its fixed clock. With --frames, --seconds or the
/// bot's --levels it runs as fast as it can and stops there; without, it keeps real-time pace until
/// the game quits or Ctrl+C. Ends with a one-line summary (after the bot's table, when it played).
/// </summary>
internal static class HeadlessRun
{
    public static int Run(DesktopOptions options)
    {
        using var host = new GameHost(Program.HostOptions(options, headless: true));
        using var table = new BotTable(host);
        var stop = false;
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            stop = true;
        };
        Console.CancelKeyPress += onCancel;
        try
        {
            // a limit of frames, seconds or the bot's levels runs as fast as it can
            var paced = options.Frames == null && options.Seconds == null && options.Levels == null;
            var dt = host.Options.FixedDeltaSeconds;
            var clock = Stopwatch.StartNew();
            var frames = 0;
            host.Start();
            while (!stop && !host.Engine.QuitRequested && !Done(options, frames, host.GameSeconds))
            {
                host.Step();
                frames++;
                if (paced)
                {
                    var ahead = frames * (double)dt - clock.Elapsed.TotalSeconds;
                    if (ahead > 0.002)
                    {
                        Thread.Sleep(TimeSpan.FromSeconds(ahead));
                    }
                }
            }
            var wall = clock.Elapsed.TotalSeconds;
            table.PrintSummary();
            var soakFailed = false;
            if (host.Soak != null)
            {
                Console.WriteLine(host.Soak.Report());
                var stuck = host.Bot?.Results.Count(r => r.Outcome == Knockabout.Game.Bot.BotOutcome.Stuck) ?? 0;
                if (stuck > 0)
                {
                    // a level nobody can finish is the game not responding, as far as a player can tell
                    Console.WriteLine($"soak failed: {stuck} level(s) stuck");
                }
                soakFailed = host.Soak.Failures.Count > 0 || stuck > 0;
            }
            var dumped = StateDump.Write(host, options);
            if (host.Hash != null)
            {
                Console.WriteLine($"State hash: {host.Hash.Hex} ({host.Hash.Samples} samples, one every {StateHash.Interval} frames)");
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Headless run: {frames} frames, {host.GameSeconds:0.00} s of game time in {wall:0.00} s, {host.Engine.ObjectCount} objects{Errors(host.Engine.Log.ErrorCount)}"));
            return host.Engine.Log.ErrorCount > 0 || soakFailed || host.LoadFailure != null || !dumped ? Program.ExitFailure : Program.ExitOk;
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
    }

    private static string Errors(int count) => count == 0 ? "" : $", {count} errors logged";

    /// <summary>Whether a frame or game-time limit has been reached.</summary>
    public static bool Done(DesktopOptions o, int frames, double gameSeconds) =>
        (o.Frames is { } f && frames >= f) || (o.Seconds is { } s && gameSeconds >= s - 1e-6);
}
