/*
 * Runs the benchmark named by the first argument, prints its report and writes the figures to a
 * file if asked; bad arguments return 2 before anything is measured, a finished run returns 0.
 */
using Knockabout.Bench;

// dotnet run -c Release --project bench/Knockabout.Bench -- <benchmark> [--json FILE]
var name = args.Length > 0 ? args[0] : "";
string? json = null;
for (var i = 1; i < args.Length; i++)
{
    // The increment consumes the file name; a trailing --json without one is reported as unknown.
    if (args[i] == "--json" && i + 1 < args.Length)
    {
        json = args[++i];
    }
    else
    {
        Console.Error.WriteLine($"unknown argument '{args[i]}'");
        return 2;
    }
}

IBenchmark? bench = name switch
{
    "core" => new CoreBenchmark(),
    "physics" => new PhysicsBenchmark(),
    "audio" => new AudioBenchmark(),
    _ => null,
};
if (bench == null)
{
    Console.Error.WriteLine("usage: Knockabout.Bench core|physics|audio [--json FILE]");
    return 2;
}

var report = bench.Run();
report.Print(Console.Out);
if (json != null)
{
    report.WriteJson(json);
    Console.WriteLine($"figures written to {json}");
}
return 0;
