using System.Reflection;
using System.Runtime.CompilerServices;
using Knockabout.Platform;
using Knockabout.Platform.Routines;

namespace Knockabout.Bench;

/// <summary>
/// Counts the routines the game starts, by the type of their current step (a compiler-made
/// iterator is named after its method), by looking at the scheduler's lists after every frame.
/// A diagnostic for the allocation hunt: every routine start allocates the routine, its stack
/// and its iterator. Routines that end within their first step are not seen, nor are the
/// entries of <see cref="RoutineTimer"/>s (the scheduler reuses them; they allocate nothing).
/// </summary>
internal sealed class RoutineCensus(Engine engine)
{
    private static readonly FieldInfo Running = typeof(RoutineScheduler).GetField("_running", BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly FieldInfo Added = typeof(RoutineScheduler).GetField("_added", BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly PropertyInfo TopStep = typeof(Routine).GetProperty("Top", BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly FieldInfo TimerOf = typeof(Routine).GetField("Timer", BindingFlags.Instance | BindingFlags.NonPublic)!;
    private readonly ConditionalWeakTable<Routine, object> _seen = [];
    private readonly Dictionary<string, int> _counts = [];

    public void Look()
    {
        Count((List<Routine>)Running.GetValue(engine.Routines)!);
        Count((List<Routine>)Added.GetValue(engine.Routines)!);
    }

    public IEnumerable<(string type, int count)> Top(int n) => _counts.OrderByDescending(p => p.Value).Take(n).Select(p => (p.Key, p.Value));

    private void Count(List<Routine> routines)
    {
        foreach (var r in routines)
        {
            if (!r.IsRunning || TimerOf.GetValue(r) != null || _seen.TryGetValue(r, out _))
            {
                continue;
            }
            _seen.Add(r, r);
            var name = TopStep.GetValue(r)?.GetType().Name ?? "?";
            _counts[name] = _counts.GetValueOrDefault(name) + 1;
        }
    }
}
