using System.Text.Json;

namespace Knockabout.Bench;

public interface IBenchmark
{
    Report Run();
}

/// <summary>A table of measured figures, each beside its goal or reference.</summary>
public sealed class Report(string title)
{
    private readonly List<(string key, string label, double value, string unit, string goal)> _rows = [];
    private readonly Dictionary<string, object> _extra = [];

    public void Add(string key, string label, double value, string unit, string goal) => _rows.Add((key, label, value, unit, goal));

    public void AddInfo(string key, object value) => _extra[key] = value;

    public void Print(TextWriter w)
    {
        w.WriteLine($"{title}  ({Environment.ProcessorCount} cores, .NET {Environment.Version})");
        w.WriteLine();
        w.WriteLine("| figure | value | goal / reference |");
        w.WriteLine("|---|---:|---|");
        foreach (var r in _rows)
        {
            w.WriteLine($"| {r.label} | {Format(r.value)} {r.unit} | {r.goal} |");
        }
    }

    public void WriteJson(string path)
    {
        var o = new Dictionary<string, object>(_extra) { ["cores"] = Environment.ProcessorCount };
        foreach (var r in _rows)
        {
            o[r.key] = r.value;
        }
        File.WriteAllText(path, JsonSerializer.Serialize(o, new JsonSerializerOptions { WriteIndented = true }));
    }

    private static string Format(double v) => Math.Abs(v) >= 100 ? v.ToString("F0") : v.ToString("G4");
}
