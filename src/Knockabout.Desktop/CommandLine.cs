/*
 * Parses the argument list in a single left-to-right pass into an immutable options record, or
 * into one error line. Each argument picks a case of a switch; cases that need a value pull it
 * through a local function, which takes the text after '=' or consumes the next argument, and pass
 * it to a small validator. Validators and cases report bad input by throwing FormatException,
 * which the loop turns into the returned error, so the first mistake ends the parse. Rules that
 * span several options are checked after the loop, when the order in which they were typed no
 * longer matters.
 */
using System.Globalization;
using Knockabout.Game.Core.Startup;

namespace Knockabout.Desktop;

/// <summary>Turns the program's arguments into <see cref="DesktopOptions"/>.</summary>
internal static class CommandLine
{
    /// <summary>
    /// Plain text that nothing ties to the parser: an option added to the switch below has to be
    /// described here by hand. The defaults it quotes (540, 960 and 25) repeat the initial values
    /// in DesktopOptions, so change both together.
    /// </summary>
    public const string Usage = """
        Usage: Knockabout [options]

          --data-dir DIR       keep saves, settings and the log in DIR
          --headless           no window: the game runs in the terminal on a fixed clock
          --seconds S          quit after S seconds of game time
          --frames N           quit after N frames
          --screenshot FILE    write the last frame as a PNG on quitting (needs the window)
          --screenshot-every S DIR
                               also write a PNG into DIR every S seconds of game time (needs the window)
          --seed N             seed every random draw, so a run repeats
          --debug              debug tools and keys
          --input-script FILE  replay scripted input from FILE
          --width W            window width in pixels (default: the saved size, else 540)
          --height H           window height in pixels (default: the saved size, else 960)
          --fps N              frame rate the window aims for (0: as fast as it can)
          --dump-state FILE    on quitting, write what the game knows of its state as JSON
          --remote KEY=VALUE   a remote configuration value for this run (repeatable)
          --offline            no network: the remote configuration never becomes ready
          --autoplay           the bot plays: it steers the joystick, fights, rides the ziplines, taps
                               the mini-game and presses the reward and restart buttons
          --levels N           with --autoplay: quit after N levels, printing a line for each and a summary
          --soak               with --autoplay: at every level load force a collection and check the heap
                               stays within 10 % after the warm-up, the objects outside the level come back
                               to their first count, a level file builds the same objects every time, and
                               nothing is NaN; a failed check is an error (exit 1), a stuck level too
          --soak-warmup N      level loads before the heap must stay flat (default 25)
          --showcase           open the showcase scene (look and physics on display) instead of the game
          --ads MODE           local ads: normal (load in ~1 s, 90 % fill, you close them), instant (load
                               at once, close themselves, rewards granted) or never (no fill); default
                               normal in the window, instant with --headless
          --help               show this text

        Without a display, run with --headless, or under a virtual display:
          xvfb-run -a Knockabout ...

        Exit codes: 0 done; 1 failed (no display, no window, a screenshot or the state dump not
        written, errors logged during a headless run, a level that did not load in a headless or
        --autoplay run, or another copy of the game using the data folder); 2 bad arguments, a
        malformed input script, or a data folder that cannot be one (a file).
        """;

    /// <summary>The options, or the one-line reason the arguments are wrong.</summary>
    public static (DesktopOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        // Starts from the record's defaults, and each case replaces it with a changed copy.
        // Options not given keep their defaults, and a repeated option overwrites its earlier
        // value, except --remote, which accumulates.
        var o = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            var eq = arg.IndexOf('=');
            // Only the first '=' splits, so "--remote=KEY=VALUE" becomes "--remote" with the
            // inline value "KEY=VALUE". A name must follow the dashes: "--=x" has its '=' at index
            // 2, stays whole and ends up as an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            // Captures the loop's own i, arg and inline, so calling it can move the loop forward.
            // Call it once per value expected: without an inline value, each call consumes another
            // argument.
            string Value()
            {
                if (inline != null)
                {
                    return inline;
                }
                // A following "--" word counts as the next option, so "--data-dir --debug" reports
                // a missing value instead of using "--debug" as the folder. A single dash is let
                // through, which is what makes "--seed -5" work.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new FormatException($"{arg} needs a value");
                }
                // Advances i onto the value, and the loop's i++ then steps past it. With "--seed 7
                // --debug", i goes from 0 to 1 here, and the next round reads "--debug" at 2.
                return args[++i];
            }
            try
            {
                switch (arg)
                {
                    case "--help" or "-h":
                        // Parsing goes on after --help, so a malformed argument later in the list
                        // still returns an error. Only the combination checks after the loop are
                        // skipped.
                        o = o with { ShowHelp = true };
                        break;
                    case "--headless":
                        o = o with { Headless = true };
                        break;
                    case "--debug":
                        o = o with { Debug = true };
                        break;
                    case "--data-dir":
                        o = o with { DataDir = NonEmpty(arg, Value()) };
                        break;
                    case "--seconds":
                        o = o with { Seconds = PositiveNumber(arg, Value()) };
                        break;
                    case "--frames":
                        o = o with { Frames = Integer(arg, Value(), 1, int.MaxValue) };
                        break;
                    case "--screenshot":
                        o = o with { ScreenshotPath = NonEmpty(arg, Value()) };
                        break;
                    case "--seed":
                        o = o with { Seed = Integer(arg, Value(), int.MinValue, int.MaxValue) };
                        break;
                    case "--input-script":
                        var script = NonEmpty(arg, Value());
                        // File.Exists is also false for a folder, and a relative path is resolved
                        // against the current directory.
                        if (!File.Exists(script))
                        {
                            throw new FormatException($"--input-script: no file '{script}'");
                        }
                        o = o with { InputScriptPath = script };
                        break;
                    case "--width":
                        // The flag records that the size was typed, because the width alone cannot
                        // tell an explicit 540 from the default.
                        o = o with { Width = Integer(arg, Value(), 64, 8192), WidthGiven = true };
                        break;
                    case "--height":
                        o = o with { Height = Integer(arg, Value(), 64, 8192), HeightGiven = true };
                        break;
                    case "--fps":
                        o = o with { Fps = Integer(arg, Value(), 0, 1000) };
                        break;
                    case "--remote":
                        var pair = NonEmpty(arg, Value());
                        var split = pair.IndexOf('=');
                        // Refuses both a missing '=' (index -1) and an empty key (index 0). "KEY="
                        // passes, with an empty value, and the pair is stored unsplit in the order
                        // given.
                        if (split <= 0)
                        {
                            throw new FormatException($"--remote: expected KEY=VALUE, got '{pair}'");
                        }
                        o = o with { RemoteOverrides = [.. o.RemoteOverrides, pair] };
                        break;
                    case "--offline":
                        o = o with { Offline = true };
                        break;
                    case "--showcase":
                        o = o with { Showcase = true };
                        break;
                    case "--autoplay":
                        o = o with { Autoplay = true };
                        break;
                    case "--levels":
                        o = o with { Levels = Integer(arg, Value(), 1, 100_000) };
                        break;
                    case "--soak":
                        o = o with { Soak = true };
                        break;
                    case "--soak-warmup":
                        o = o with { SoakWarmupLoads = Integer(arg, Value(), 1, 100_000) };
                        break;
                    case "--screenshot-every":
                        // Two values are read, so the order of the calls matters. For
                        // "--screenshot-every=2 shots" the first call returns the inline "2";
                        // unless inline is then cleared, the second would return "2" again as the
                        // folder.
                        var every = PositiveNumber(arg, Value());
                        // the folder is always the next argument
                        inline = null;
                        o = o with { ScreenshotEvery = every, ScreenshotDir = NonEmpty(arg, Value()) };
                        break;
                    case "--ads":
                        var mode = NonEmpty(arg, Value());
                        // The mode matches in any letter case, while the error quotes it as typed.
                        // Without this option Ads stays null, which leaves the choice to the
                        // default for the kind of run.
                        o = o with
                        {
                            Ads = mode.ToLowerInvariant() switch
                            {
                                "normal" => Knockabout.Game.Ads.AdMode.Normal,
                                "instant" => Knockabout.Game.Ads.AdMode.Instant,
                                "never" => Knockabout.Game.Ads.AdMode.Never,
                                _ => throw new FormatException($"--ads: expected instant, never or normal, got '{mode}'"),
                            },
                        };
                        break;
                    case "--dump-state":
                        o = o with { DumpStatePath = NonEmpty(arg, Value()) };
                        break;
                    default:
                        // An inline value has been cut off by now, so "--foo=1" is reported as
                        // '--foo'.
                        throw new FormatException(arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'");
                }
                // The name patterns form one group, so the null test applies to all of them. Even
                // "--debug=" is refused, since its inline value is empty rather than null. A new
                // switch without a value must be added to this list, or text after its '=' would
                // be ignored silently.
                if (inline != null && arg is "--help" or "-h" or "--headless" or "--debug" or "--offline" or "--showcase" or "--autoplay" or "--soak")
                {
                    throw new FormatException($"{arg} takes no value");
                }
            }
            catch (FormatException e)
            {
                // Options gathered so far are dropped, so a caller gets either options or an
                // error, never both.
                return (null, e.Message);
            }
        }
        // When both screenshot options are given, the message names --screenshot.
        if (o.Headless && (o.ScreenshotPath != null || o.ScreenshotDir != null) && !o.ShowHelp)
        {
            // asking for a picture without a window is a mistake worth saying out loud, not
            // something to skip silently at the end of a long run
            return (null, $"{(o.ScreenshotPath != null ? "--screenshot" : "--screenshot-every")} needs the window; drop --headless (or run under xvfb-run -a)");
        }
        // Levels is null unless typed, so this fires only on an explicit --levels, placed before
        // or after other options.
        if (o.Levels != null && !o.Autoplay && !o.ShowHelp)
        {
            return (null, "--levels counts the levels the bot plays; add --autoplay");
        }
        if (o.Soak && !o.Autoplay && !o.ShowHelp)
        {
            return (null, "--soak watches the bot's run; add --autoplay");
        }
        return (o, null);
    }

    /// <summary>
    /// Blank text counts as missing, which catches "--data-dir=" too. Accepted text is returned
    /// untrimmed.
    /// </summary>
    private static string NonEmpty(string name, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new FormatException($"{name} needs a value") : value;

    private static double PositiveNumber(string name, string value)
    {
        // The invariant culture makes '.' the decimal point on every machine, and exponents work:
        // "1e3" is 1000. "NaN" and "Infinity" parse successfully, hence the separate finite test.
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v) || v <= 0)
        {
            throw new FormatException($"{name}: '{value}' is not a positive number");
        }
        return v;
    }

    /// <summary>
    /// Both bounds are inclusive. Text too large for an int fails the parse and gets the same
    /// message as a value out of range.
    /// </summary>
    private static int Integer(string name, string value, int min, int max)
    {
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
        {
            // A minimum of int.MinValue, as --seed passes, means no real limit, so the range is
            // left out. Otherwise it is shown: "--fps 2000" gives "--fps: '2000' is not a whole
            // number from 0 to 1000".
            throw new FormatException(min == int.MinValue
                ? $"{name}: '{value}' is not a whole number"
                : $"{name}: '{value}' is not a whole number from {min} to {max}");
        }
        return v;
    }
}
