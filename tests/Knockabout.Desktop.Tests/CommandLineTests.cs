/*
 * Checks how command-line arguments become a DesktopOptions or an error message. Most tests call
 * CommandLine.Parse in-process and take its pair apart: on success the error is null and the
 * options are set, on failure the reverse. Where the host's settings matter, the parsed options go
 * on to Program.HostOptions together with a separate headless choice. The last test starts the
 * built program through DesktopProcess, which adds the exit code and the output streams to what is
 * checked.
 */
using Knockabout.Game.Core.Startup;

namespace Knockabout.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void Parse_GivesDefaults_WhenNoArguments()
    {
        var (o, error) = CommandLine.Parse([]);

        Assert.Null(error);
        // Both sides take their defaults from DesktopOptions, so this comparison alone would still
        // pass if a default changed; the literals below pin the ones that matter here.
        Assert.Equal(new DesktopOptions(), o);
        Assert.Equal(540, o!.Width);
        Assert.Equal(960, o.Height);
        Assert.False(o.Headless);
        Assert.Null(o.Frames);
    }

    [Fact]
    public void Parse_ReadsEveryOption()
    {
        // GetTempFileName also creates the file, which the parse needs: a script path with no file
        // behind it is an error.
        var script = Path.GetTempFileName();
        try
        {
            // Mixes both spellings, "--frames=30" and "--seconds 2.5". The "-7" after --seed must
            // be read as its value despite the leading dash, and 0 is the lowest --fps accepted.
            var (o, error) = CommandLine.Parse([
                "--data-dir", "/tmp/data", "--seconds", "2.5", "--frames=30", "--screenshot", "out/shot.png",
                "--seed", "-7", "--debug", "--input-script", script, "--width", "800", "--height", "600", "--fps", "0",
                "--dump-state", "out/state.json",
            ]);

            Assert.Null(error);
            // Comparing the whole object also catches an option that sets a property it should
            // not. WidthGiven and HeightGiven are expected because both sizes were passed.
            Assert.Equal(new DesktopOptions
            {
                DataDir = "/tmp/data",
                Seconds = 2.5,
                Frames = 30,
                ScreenshotPath = "out/shot.png",
                Seed = -7,
                Debug = true,
                InputScriptPath = script,
                Width = 800,
                WidthGiven = true,
                Height = 600,
                HeightGiven = true,
                Fps = 0,
                DumpStatePath = "out/state.json",
            }, o);
        }
        finally
        {
            File.Delete(script);
        }
    }

    [Fact]
    public void Parse_CollectsRemoteOverrides_AndOffline()
    {
        // --remote may be repeated: each use adds one entry, kept in order and as the unsplit
        // KEY=VALUE text.
        var (o, error) = CommandLine.Parse(["--remote", "EnemyMultiX3=1", "--remote", "SlowmoOff=0", "--offline", "--showcase"]);
        Assert.Null(error);
        Assert.True(o!.Showcase);
        Assert.Equal(["EnemyMultiX3=1", "SlowmoOff=0"], o!.RemoteOverrides);
        Assert.True(o.Offline);
        Assert.Equal("--remote: expected KEY=VALUE, got 'EnemyMultiX3'", CommandLine.Parse(["--remote", "EnemyMultiX3"]).Error);
    }

    /// <summary>
    /// The headless argument goes to HostOptions directly and is not among the parsed arguments. It
    /// decides only when --ads is absent: "--ads never" with headless true still gives Never. The
    /// "Normal" row shows that a capitalised value is accepted.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false, Knockabout.Game.Ads.AdMode.Normal)]
    [InlineData(new string[0], true, Knockabout.Game.Ads.AdMode.Instant)]
    [InlineData(new[] { "--ads", "never" }, true, Knockabout.Game.Ads.AdMode.Never)]
    [InlineData(new[] { "--ads=Normal" }, true, Knockabout.Game.Ads.AdMode.Normal)]
    [InlineData(new[] { "--ads", "instant" }, false, Knockabout.Game.Ads.AdMode.Instant)]
    public void AdMode_ComesFromTheFlag_ElseNormalInTheWindowAndInstantHeadless(string[] args, bool headless, Knockabout.Game.Ads.AdMode expected)
    {
        var (o, error) = CommandLine.Parse(args);

        Assert.Null(error);
        Assert.Equal(expected, Program.HostOptions(o!, headless).Ads);
    }

    /// <summary>
    /// The last row pairs --headless with --screenshot, which is refused without -h; asking for
    /// help lets the same combination through with no error.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--frames", "10" }, true, 10)]
    [InlineData(new[] { "--help" }, false, null)]
    [InlineData(new[] { "-h", "--headless", "--screenshot", "x.png" }, true, null)]
    public void Parse_ReadsFlags(string[] args, bool headless, int? frames)
    {
        var (o, error) = CommandLine.Parse(args);

        Assert.Null(error);
        Assert.Equal(headless, o!.Headless);
        Assert.Equal(frames, o.Frames);
    }

    [Fact]
    public void Parse_ReadsTheBotsOptions_AndHandsThemToTheHost()
    {
        var (o, error) = CommandLine.Parse(["--headless", "--autoplay", "--levels", "25", "--seed", "1"]);
        Assert.Null(error);
        Assert.True(o!.Autoplay);
        Assert.Equal(25, o.Levels);
        var host = Program.HostOptions(o, headless: true);
        Assert.True(host.Autoplay);
        Assert.Equal(25, host.Levels);

        // without a limit the bot plays on; the series of pictures names its interval and folder
        (o, error) = CommandLine.Parse(["--autoplay", "--screenshot-every", "3", "shots"]);
        Assert.Null(error);
        // With no --levels given, the host receives 0, which here means no limit; typing 0 is
        // refused, as the lowest accepted value is 1.
        Assert.Equal(0, Program.HostOptions(o!, headless: false).Levels);
        // This option takes two values, so both the interval and the folder must follow it.
        Assert.Equal((3.0, "shots"), (o!.ScreenshotEvery!.Value, o.ScreenshotDir!));
        Assert.Equal((2.5, "out"), (CommandLine.Parse(["--screenshot-every=2.5", "out"]).Options!.ScreenshotEvery!.Value, "out"));
    }

    /// <summary>
    /// Expected texts are prefixes, so a row may stop before the end of a range. "--frames --debug"
    /// shows that an option name is not taken as a value, whereas "-1" after --seconds is taken and
    /// then refused. "--soak --levels 4" breaks two rules and reports the --levels one.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "stray" }, "unexpected argument 'stray'")]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "--debug" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "0" }, "--frames: '0' is not a whole number from 1")]
    [InlineData(new[] { "--frames", "ten" }, "--frames: 'ten' is not a whole number")]
    [InlineData(new[] { "--seconds", "-1" }, "--seconds: '-1' is not a positive number")]
    [InlineData(new[] { "--seconds", "NaN" }, "--seconds: 'NaN' is not a positive number")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed: '1.5' is not a whole number")]
    [InlineData(new[] { "--width", "10" }, "--width: '10' is not a whole number from 64 to 8192")]
    [InlineData(new[] { "--height=99999" }, "--height: '99999' is not a whole number from 64 to 8192")]
    [InlineData(new[] { "--fps", "-1" }, "--fps: '-1' is not a whole number from 0 to 1000")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir needs a value")]
    [InlineData(new[] { "--input-script", "/no/such/script.txt" }, "--input-script: no file '/no/such/script.txt'")]
    [InlineData(new[] { "--debug=yes" }, "--debug takes no value")]
    [InlineData(new[] { "--ads", "sometimes" }, "--ads: expected instant, never or normal, got 'sometimes'")]
    [InlineData(new[] { "--headless", "--screenshot", "x.png" }, "--screenshot needs the window")]
    [InlineData(new[] { "--headless", "--screenshot-every", "3", "dir" }, "--screenshot-every needs the window")]
    [InlineData(new[] { "--screenshot-every", "3" }, "--screenshot-every needs a value")]
    [InlineData(new[] { "--screenshot-every", "0", "dir" }, "--screenshot-every: '0' is not a positive number")]
    [InlineData(new[] { "--levels", "4" }, "--levels counts the levels the bot plays; add --autoplay")]
    [InlineData(new[] { "--autoplay", "--levels", "0" }, "--levels: '0' is not a whole number from 1")]
    [InlineData(new[] { "--autoplay=yes" }, "--autoplay takes no value")]
    [InlineData(new[] { "--soak", "--levels", "4" }, "--levels counts the levels the bot plays; add --autoplay")]
    [InlineData(new[] { "--soak" }, "--soak watches the bot's run; add --autoplay")]
    [InlineData(new[] { "--autoplay", "--soak", "--soak-warmup", "0" }, "--soak-warmup: '0' is not a whole number from 1")]
    public void Parse_ExplainsInOneLine_WhenArgumentsAreBad(string[] args, string expected)
    {
        var (o, error) = CommandLine.Parse(args);

        // A failed parse hands back no half-filled options.
        Assert.Null(o);
        Assert.NotNull(error);
        Assert.StartsWith(expected, error);
        Assert.DoesNotContain('\n', error);
    }

    /// <summary>
    /// Pins the full message, with the program's name in front and the upper limit that the prefix
    /// checks leave out.
    /// </summary>
    [Fact]
    public void BadArguments_ExitWithUsageAndCodeTwo()
    {
        var r = DesktopProcess.Run(["--frames", "nope"]);

        Assert.Equal(2, r.ExitCode);
        var lines = r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("Knockabout: --frames: 'nope' is not a whole number from 1 to 2147483647", lines[0]);
        Assert.Contains("Usage: Knockabout [options]", r.Stderr);
        // The usage text belongs on stderr with the error, so stdout stays empty.
        Assert.Equal("", r.Stdout);
    }
}
