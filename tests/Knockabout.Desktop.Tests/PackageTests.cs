using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Knockabout.Desktop.Tests;

/// <summary>
/// The downloadable Linux build as a player gets it: made by scripts/package, unpacked into an
/// empty folder and started with no .NET anywhere on the PATH.
/// </summary>
public class PackageTests
{
    private static (int ExitCode, string Stdout, string Stderr) Run(string file, IEnumerable<string> args, string workingDirectory, Action<IDictionary<string, string?>>? environment = null, int timeoutSeconds = 180)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        environment?.Invoke(psi.Environment);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"'{file} {string.Join(' ', args)}' did not end within {timeoutSeconds} s");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void LinuxArchive_UnpackedIntoAnEmptyFolder_RunsHeadless_WithNoDotnetOnThePath()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        using var temp = new TempFolder();
        var root = DesktopProcess.RepositoryRoot;
        var dist = Path.Combine(temp.Path, "dist");

        // the test host's build variables would steer the nested build
        var made = Run("bash", [Path.Combine(root, "scripts", "package"), "--out", dist, "linux-x64"], root, env =>
        {
            foreach (var k in env.Keys.Where(k => k.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase)).ToList())
            {
                env.Remove(k);
            }
        });
        Assert.True(made.ExitCode == 0, made.Stdout + made.Stderr);
        var archive = Path.Combine(dist, "knockabout-linux-x64.tar.gz");
        Assert.True(File.Exists(archive), made.Stdout);

        var player = Path.Combine(temp.Path, "player");
        Directory.CreateDirectory(player);
        var unpacked = Run("tar", ["-xzf", archive, "-C", player], player);
        Assert.True(unpacked.ExitCode == 0, unpacked.Stderr);
        var game = Path.Combine(player, "knockabout-linux-x64");
        foreach (var f in new[] { "Knockabout", "libraylib.so", "knockabout.png", "knockabout.desktop", "add-to-menu.sh", "content/fonts/LICENSE-DejaVu.txt", "licenses/raylib-LICENSE.txt", "licenses/dotnet-LICENSE.txt" })
        {
            Assert.True(File.Exists(Path.Combine(game, f)), $"the archive has no {f}");
        }

        // a build that leans on an installed runtime would still start here (the host finds the
        // machine's own install), so the archive must name no framework and carry the runtime itself
        var runtimeConfig = File.ReadAllText(Path.Combine(game, "Knockabout.runtimeconfig.json"));
        Assert.Contains("\"includedFrameworks\"", runtimeConfig);
        Assert.DoesNotContain("\"framework\"", runtimeConfig);
        Assert.True(File.Exists(Path.Combine(game, "libcoreclr.so")), "the archive carries no runtime");

        // the PATH without any folder that holds a dotnet, and nothing that points at an installed runtime
        var path = string.Join(':', (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Where(d => d.Length > 0 && !File.Exists(Path.Combine(d, "dotnet"))));
        var data = Path.Combine(temp.Path, "data");
        Directory.CreateDirectory(data);
        var run = Run(Path.Combine(game, "Knockabout"), ["--headless", "--seconds", "3", "--data-dir", data], temp.Path, env =>
        {
            env["PATH"] = path;
            foreach (var k in env.Keys.Where(k => k.StartsWith("DOTNET_", StringComparison.Ordinal) || k.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase)).ToList())
            {
                env.Remove(k);
            }
        }, timeoutSeconds: 60);

        Assert.True(run.ExitCode == 0, run.Stdout + run.Stderr);
        Assert.Matches(new Regex(@"^Headless run: \d+ frames, 3\.\d\d s of game time", RegexOptions.Multiline), run.Stdout);

        // the menu entry points at wherever the player unpacked it, a path with a space included
        var moved = Path.Combine(temp.Path, "my games & more");
        Directory.Move(player, moved);
        game = Path.Combine(moved, "knockabout-linux-x64");
        var home = Path.Combine(temp.Path, "home");
        var added = Run(Path.Combine(game, "add-to-menu.sh"), [], temp.Path, env =>
        {
            env["HOME"] = home;
            env.Remove("XDG_DATA_HOME");
        });
        Assert.True(added.ExitCode == 0, added.Stderr);
        var entry = File.ReadAllLines(Path.Combine(home, ".local", "share", "applications", "knockabout.desktop"));
        Assert.Contains($"Exec=\"{game}/Knockabout\"", entry);
        Assert.Contains($"Icon={game}/knockabout.png", entry);
    }
}
