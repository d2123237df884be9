using System.Diagnostics;
using System.Reflection;

namespace Knockabout.Desktop.Tests;

/// <summary>Runs the built desktop executable as a child process.</summary>
internal static class DesktopProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>The checkout these tests were built from: the folder holding Knockabout.sln.</summary>
    public static string RepositoryRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Knockabout.sln")))
            {
                dir = dir.Parent;
            }
            return dir?.FullName ?? throw new InvalidOperationException($"no Knockabout.sln above {AppContext.BaseDirectory}");
        }
    }

    /// <summary>The Desktop project's output folder for the configuration these tests were built in.</summary>
    public static string OutputFolder
    {
        get
        {
            var config = typeof(DesktopProcess).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
            return Path.Combine(RepositoryRoot, "src", "Knockabout.Desktop", "bin", config, "net10.0");
        }
    }

    /// <summary>
    /// Runs the executable (through <paramref name="wrapper"/> such as xvfb-run when given) with
    /// the environment changes applied (null removes a variable), killing it after the timeout.
    /// </summary>
    public static Result Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, string[]? wrapper = null, int timeoutSeconds = 60, string? programFolder = null)
    {
        var command = new List<string>();
        using var p = Start(args, environment, wrapper, command, programFolder);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"'{string.Join(' ', command)}' did not end within {timeoutSeconds} s");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts the executable with its output redirected and returns at once; the caller ends it.</summary>
    public static Process Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, string[]? wrapper = null, List<string>? commandLine = null, string? programFolder = null)
    {
        programFolder ??= OutputFolder;
        var dll = Path.Combine(programFolder, "Knockabout.dll");
        Assert.True(File.Exists(dll), $"the desktop build is missing: {dll}");
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = programFolder,
        };
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var command = new List<string>(wrapper ?? []) { dotnet, dll };
        command.AddRange(args);
        psi.FileName = command[0];
        foreach (var a in command.Skip(1))
        {
            psi.ArgumentList.Add(a);
        }
        foreach (var (k, v) in environment ?? new Dictionary<string, string?>())
        {
            if (v == null)
            {
                psi.Environment.Remove(k);
            }
            else
            {
                psi.Environment[k] = v;
            }
        }
        commandLine?.AddRange(command);
        return Process.Start(psi)!;
    }

    /// <summary>
    /// Copies the built program with its content into <paramref name="folder"/>, for a run on
    /// content a test has changed (pass the folder to <see cref="Run"/>); returns the copy's content folder.
    /// </summary>
    public static string CopyProgramTo(string folder)
    {
        foreach (var file in Directory.EnumerateFiles(OutputFolder, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(folder, Path.GetRelativePath(OutputFolder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return Path.Combine(folder, "content");
    }

    /// <summary>Full path of a program on PATH, or null.</summary>
    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, name);
            // An empty PATH entry would make the candidate a bare name, looked up in the current
            // directory.
            if (dir.Length > 0 && File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }
}
