/*
 * Gathers a benchmark's figures as rows, then renders them as a Markdown table for reading or as
 * one flat JSON object for tools. Both outputs only read the collected rows, so they can be
 * produced in either order.
 */
using System.Text.Json;

namespace Knockabout.Bench;

public interface IBenchmark
{
    Report Run();
}

/// <summary>A table of measured figures, each beside its goal or reference.</summary>
public sealed class Report(string title)
{
    /// <summary>
    /// A null key keeps a row out of the JSON; a non-null text replaces the number in the table.
    /// </summary>
    private readonly List<(string? key, string label, double value, string unit, string goal, string? text)> _rows = [];
    private readonly Dictionary<string, object> _extra = [];

    public void Add(string key, string label, double value, string unit, string goal) => _rows.Add((key, label, value, unit, goal, null));

    /// <summary>A row whose value is text (a figure that could not be measured, and why); not in the JSON.</summary>
    public void AddText(string label, string text, string goal) => _rows.Add((null, label, double.NaN, "", goal, text));

    public void AddInfo(string key, object value) => _extra[key] = value;

    public void Print(TextWriter w)
    {
        w.WriteLine($"{title}  ({Environment.ProcessorCount} cores, .NET {Environment.Version})");
        w.WriteLine();
        w.WriteLine("| figure | value | goal / reference |");
        w.WriteLine("|---|---:|---|");
        foreach (var r in _rows)
        {
            var value = r.text ?? $"{Format(r.value)} {r.unit}".TrimEnd();
            w.WriteLine($"| {r.label} | {value} | {r.goal} |");
        }
    }

    public void WriteJson(string path)
    {
        // Copies the extras so figures don't leak into them; on equal keys "cores" replaces an
        // extra, and a later row replaces both.
        var o = new Dictionary<string, object>(_extra) { ["cores"] = Environment.ProcessorCount };
        foreach (var r in _rows)
        {
            if (r.key != null)
            {
                // JSON has no NaN or infinity and the serializer throws on them by default, so
                // null is written and the key stays present.
                o[r.key] = double.IsFinite(r.value) ? r.value : null!;
            }
        }
        File.WriteAllText(path, JsonSerializer.Serialize(o, new JsonSerializerOptions { WriteIndented = true }));
    }

    /// <summary>
    /// G4 alone would turn 12345 into exponent form; so 1234.6 gives 1235, and 3.14159 gives 3.142.
    /// </summary>
    private static string Format(double v) => Math.Abs(v) >= 100 ? v.ToString("F0") : v.ToString("G4");
}
