using System.Globalization;
using System.Numerics;
using System.Text;
using Knockabout.Game.Core;
using Knockabout.Game.Persistence;
using Knockabout.Platform;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Scene;
using Vortan;
using VortanSerialization;

namespace Knockabout.Game.Bot;

/// <summary>
/// Watches a long bot run for the slow faults a few levels never show. At every level load
/// (<see cref="EventName.LevelLoaded"/>) it forces a full collection and notes the managed heap,
/// counts the scene's objects outside the level and its environment (they must come back to the
/// first load's count: whatever a level leaves behind shows here), the physics world's bodies
/// outside them (the same), and the objects inside the level (the same level file must build the
/// same number of objects every time), and looks for a non-finite
/// number in every transform and in the coin balance. After the warm-up loads the heap must stay
/// within <see cref="HeapTolerance"/> of the first load after the warm-up, and every load of a
/// level file within it of that file's first load after the warm-up: the level's own content is
/// part of the heap, so like is also compared with like, and a leak shows as every level costing
/// more each time round.
/// </summary>
/// <remarks>
/// A failed check is an error line in the engine's log, so a soak run fails the same way a run
/// that logged any other error does. The warm-up covers what the game builds once and keeps (the
/// first pass through the level files and the environments' music).
/// </remarks>
public sealed class SoakMonitor : IDisposable
{
    /// <summary>How far the heap may move from the first load after the warm-up, and from the same level's first load after it (0.10: ±10 %).</summary>
    public const double HeapTolerance = 0.10;

    private readonly Engine _engine;
    private readonly int _warmupLoads;
    private readonly List<SoakSample> _samples = [];
    private readonly List<string> _failures = [];
    // first counts: objects of each level file, the heap at each level file's first load after the warm-up
    private readonly Dictionary<string, int> _levelObjects = [];
    private readonly Dictionary<string, long> _levelHeap = [];
    private int? _outsideObjects;
    private int _outsideBodies;
    private int _outsideFailures;
    private int _levelObjectFailures;
    private int _heapComparisons;
    private double _largestHeapChange;
    private ContentLoader? _loader;
    private GameSaveManager? _saves;
    private bool _disposed;

    /// <summary>A monitor on <paramref name="engine"/>; the first <paramref name="warmupLoads"/> level loads are warm-up for the heap check.</summary>
    public SoakMonitor(Engine engine, int warmupLoads)
    {
        _engine = engine;
        _warmupLoads = Math.Max(1, warmupLoads);
        EventManager.Subscribe(EventName.LevelLoaded, OnLevelLoaded);
    }

    /// <summary>Every level load seen so far, in order.</summary>
    public IReadOnlyList<SoakSample> Samples => _samples;

    /// <summary>What went wrong, one line each (empty while every check held).</summary>
    public IReadOnlyList<string> Failures => _failures;

    /// <summary>The heap measured at the first load after the warm-up, in bytes, or null while still warming up.</summary>
    public long? HeapBaseline => _samples.Count > _warmupLoads ? _samples[_warmupLoads].HeapBytes : null;

    /// <summary>Takes one sample now, as a level load does.</summary>
    public void Sample() => OnLevelLoaded();

    /// <summary>
    /// The monitor's lines for the end of the run: the heap after the warm-up (smallest, largest,
    /// their spread against the baseline), the object counts, and every failure.
    /// </summary>
    public string Report()
    {
        var b = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        b.Append(inv, $"soak: {_samples.Count} level loads, warm-up {Math.Min(_warmupLoads, _samples.Count)}");
        if (HeapBaseline is { } baseline)
        {
            var after = _samples.Skip(_warmupLoads).Select(s => s.HeapBytes).ToList();
            b.Append(inv, $"; heap after warm-up {Mb(after.Min())}–{Mb(after.Max())} MB ({Percent(after.Min(), baseline)} to {Percent(after.Max(), baseline)} from {Mb(baseline)} MB at its first load); {_heapComparisons} loads of a level seen before, largest change {_largestHeapChange * 100:+0.0;-0.0;0.0} % (allowed ±{HeapTolerance * 100:0} %)");
        }
        if (_outsideObjects is { } outside)
        {
            b.Append(inv, $"; outside the level {outside} objects and {_outsideBodies} physics bodies at every load: {(_outsideFailures == 0 ? "yes" : "no")}");
            b.Append(inv, $"; {_levelObjects.Count} level files, each with the same objects at every load: {(_levelObjectFailures == 0 ? "yes" : "no")}");
        }
        b.Append(_failures.Count == 0 ? "; every check held" : $"; {_failures.Count} failed");
        foreach (var f in _failures)
        {
            b.Append('\n').Append("soak failed: ").Append(f);
        }
        return b.ToString();
    }

    /// <summary>Stops listening for level loads.</summary>
    public void Dispose()
    {
        if (!_disposed)
        {
            _disposed = true;
            EventManager.Unsubscribe(EventName.LevelLoaded, OnLevelLoaded);
        }
    }

    private void OnLevelLoaded()
    {
        _loader ??= _engine.FindObjectsOfType<ContentLoader>(true).FirstOrDefault();
        _saves ??= _engine.FindObjectsOfType<GameSaveManager>(true).FirstOrDefault();
        var level = _loader?.loadedLevel;
        var environment = _loader?.loadedEnvironment;
        var levelObjects = Count(level);
        var persistent = _engine.ObjectCount - levelObjects - Count(environment);
        var heap = MeasureHeap();
        var name = level?.Name ?? "(none)";
        // the bodies of the level and its environment change with the play (enemies drop in on
        // their own clocks); every other body in the physics world must come back to its count
        var bodies = _engine.Physics.BodyCount + _engine.Physics.StaticColliderCount - Bodies(level) - Bodies(environment);
        var sample = new SoakSample(_samples.Count + 1, name, heap, persistent, levelObjects, bodies);
        _samples.Add(sample);
        _engine.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Soak: load {sample.Load} ({name} in {environment?.Name ?? "(none)"}): heap {Mb(heap)} MB, {persistent} objects outside the level and {bodies} physics bodies, {levelObjects} objects in it"));
        var where = $"load {sample.Load} ({name})";
        CheckOutside(where, persistent, bodies);
        if (level != null)
        {
            CheckLevelObjects(where, name, levelObjects);
        }
        CheckHeap(where, level != null ? name : null, heap);
        if (FirstNonFinite() is { } bad)
        {
            Fail($"{where}: {bad}");
        }
    }

    private void CheckOutside(string where, int objects, int bodies)
    {
        if (_outsideObjects is not { } first)
        {
            _outsideObjects = objects;
            _outsideBodies = bodies;
            return;
        }
        if (objects != first)
        {
            _outsideFailures++;
            Fail($"{where}: {objects} objects outside the level, {first} at the first load");
        }
        if (bodies != _outsideBodies)
        {
            _outsideFailures++;
            Fail($"{where}: {bodies} physics bodies outside the level, {_outsideBodies} at the first load");
        }
    }

    private void CheckLevelObjects(string where, string level, int objects)
    {
        if (!_levelObjects.TryGetValue(level, out var first))
        {
            _levelObjects[level] = objects;
        }
        else if (first != objects)
        {
            _levelObjectFailures++;
            Fail($"{where}: the level has {objects} objects, {first} when it was first loaded");
        }
    }

    private void CheckHeap(string where, string? level, long heap)
    {
        if (HeapBaseline is not { } baseline)
        {
            return;
        }
        if (Math.Abs(heap - baseline) > HeapTolerance * baseline)
        {
            Fail($"{where}: heap {Mb(heap)} MB, {Percent(heap, baseline)} from {Mb(baseline)} MB at the first load after the warm-up");
        }
        if (level == null)
        {
            return;
        }
        if (!_levelHeap.TryGetValue(level, out var levelBaseline))
        {
            _levelHeap[level] = heap;
            return;
        }
        _heapComparisons++;
        var change = (heap - levelBaseline) / (double)levelBaseline;
        if (Math.Abs(change) > Math.Abs(_largestHeapChange))
        {
            _largestHeapChange = change;
        }
        if (Math.Abs(change) > HeapTolerance)
        {
            Fail($"{where}: heap {Mb(heap)} MB, {Percent(heap, levelBaseline)} from {Mb(levelBaseline)} MB at this level's first load after the warm-up");
        }
    }

    private void Fail(string what)
    {
        _failures.Add(what);
        _engine.Log.Error("Soak check failed: " + what);
    }

    private static long MeasureHeap()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(false);
    }

    private string? FirstNonFinite()
    {
        if (_saves != null && !double.IsFinite(_saves.GetCurrency(CurrencyType.Soft)))
        {
            return "the coin balance is not a finite number";
        }
        foreach (var root in _engine.Scenes.AllRoots())
        {
            if (FirstNonFinite(root.Transform) is { } t)
            {
                return $"'{t.SceneObject.Name}' has a non-finite position, rotation or scale";
            }
        }
        return null;
    }

    private static Transform? FirstNonFinite(Transform t)
    {
        if (!Finite(t.LocalPosition) || !Finite(t.LocalScale) || !float.IsFinite(t.LocalRotation.X + t.LocalRotation.Y + t.LocalRotation.Z + t.LocalRotation.W))
        {
            return t;
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (FirstNonFinite(t.GetChild(i)) is { } bad)
            {
                return bad;
            }
        }
        return null;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static int Count(SceneObject? o)
    {
        if (o is not { IsDestroyed: false })
        {
            return 0;
        }
        var n = 1;
        var t = o.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            n += Count(t.GetChild(i).SceneObject);
        }
        return n;
    }

    private static int Bodies(SceneObject? o)
    {
        if (o is not { IsDestroyed: false })
        {
            return 0;
        }
        var n = 0;
        foreach (var rb in o.GetComponentsInChildren<RigidBody>(true))
        {
            if (rb.IsInWorld)
            {
                n++;
            }
        }
        foreach (var c in o.GetComponentsInChildren<Collider>(true))
        {
            // a collider with no body above it has a static holder of its own
            if (c.IsInWorld && c.AttachedRigidBody == null)
            {
                n++;
            }
        }
        return n;
    }

    private static string Mb(long bytes) => (bytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture);

    private static string Percent(long value, long baseline) =>
        ((value - baseline) * 100.0 / baseline).ToString("+0.0;-0.0;0.0", CultureInfo.InvariantCulture) + " %";
}
